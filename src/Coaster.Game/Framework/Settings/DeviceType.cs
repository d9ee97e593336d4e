namespace Coaster.Game.Framework;

/// <summary>The device class the game runs on, as the settings detect it.</summary>
public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Desktop = 2,
    Console = 3,
    TV = 4,
    VR = 5,
}
