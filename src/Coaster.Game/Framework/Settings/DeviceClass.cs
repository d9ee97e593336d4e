namespace Coaster.Game.Framework;

/// <summary>The device class as the static settings facade reports it (same values as <see cref="DeviceType"/>).</summary>
public enum DeviceClass
{
    Unknown = 0,
    Handheld = 1,
    Desktop = 2,
    Console = 3,
    TV = 4,
    VR = 5,
}
