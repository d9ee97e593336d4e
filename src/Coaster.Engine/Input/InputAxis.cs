namespace Coaster.Engine;

/// <summary>
/// A named axis: +1 while a positive key is held, -1 while a negative one is, plus the raw device axes
/// bound to it; clamped to -1..1 unless it carries deltas (mouse movement, scroll).
/// </summary>
public sealed class InputAxis
{
    private readonly KeyCode[] _positive;
    private readonly KeyCode[] _negative;
    private readonly AxisBinding[] _inputs;

    public InputAxis(string name, KeyCode[] positive, KeyCode[] negative, AxisBinding[] inputs, bool clamp = true)
    {
        Name = name;
        _positive = positive;
        _negative = negative;
        _inputs = inputs;
        Clamp = clamp;
    }

    public string Name { get; }
    public IReadOnlyList<KeyCode> Positive => _positive;
    public IReadOnlyList<KeyCode> Negative => _negative;
    public IReadOnlyList<AxisBinding> Inputs => _inputs;
    public bool Clamp { get; }

    public float Read(InputState state)
    {
        float value = (InputActions.AnyHeld(state, _positive) ? 1f : 0f) - (InputActions.AnyHeld(state, _negative) ? 1f : 0f);
        for (int i = 0; i < _inputs.Length; i++) value += _inputs[i].Read(state);
        return Clamp ? Math.Clamp(value, -1f, 1f) : value;
    }
}
