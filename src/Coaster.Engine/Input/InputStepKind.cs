namespace Coaster.Engine;

/// <summary>What one line of an input script does.</summary>
public enum InputStepKind
{
    WaitFrames,
    WaitSeconds,
    WaitFor,
    Move,
    Click,
    Drag,
    Wheel,
    Key,
    Press,
    Release,
    Type,
    Screenshot,
}
