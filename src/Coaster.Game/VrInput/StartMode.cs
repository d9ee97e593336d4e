namespace Coaster.Game.VrInput;

/// <summary>What a scene's viewer does with VR when the scene starts.</summary>
public enum StartMode
{
    Off = 0,
    On = 1,
    KeepCurrent = 2,
}
