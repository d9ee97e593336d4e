namespace Coaster.Engine;

/// <summary>One line of an input script, as read.</summary>
public sealed record InputStep(InputStepKind Kind, int Line)
{
    /// <summary>Frames to wait, or to spread a drag over.</summary>
    public int Frames { get; init; }
    /// <summary>Seconds to wait; wheel notches (up is positive).</summary>
    public float Amount { get; init; }
    public InputTarget From { get; init; }
    public InputTarget To { get; init; }
    public KeyCode Key { get; init; }
    /// <summary>Text to type, the screenshot's file, or the scene a wait is for.</summary>
    public string Text { get; init; } = "";
}
