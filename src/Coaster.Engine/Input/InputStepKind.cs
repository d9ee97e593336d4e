namespace Coaster.Engine;

/// <summary>What one line of an input script does.</summary>
public enum InputStepKind
{
    WaitFrames,
    WaitSeconds,
    WaitFor,
    WaitScene,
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
