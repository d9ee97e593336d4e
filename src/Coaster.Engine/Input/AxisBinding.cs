namespace Coaster.Engine;

/// <summary>
/// One raw device axis feeding a named axis: its value times <see cref="Scale"/>, or nothing while it
/// lies within <see cref="DeadZone"/> of rest (a worn stick never reads exactly 0).
/// </summary>
public readonly record struct AxisBinding(string Input, float Scale = 1f, float DeadZone = 0f)
{
    public float Read(InputState state)
    {
        float v = state.RawAxis(Input);
        return MathF.Abs(v) <= DeadZone ? 0f : v * Scale;
    }
}
