namespace Coaster.Engine;

/// <summary>What one line of an input script does.</summary>
public enum InputStepKind
{
    WaitFrames,
    WaitSeconds,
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
