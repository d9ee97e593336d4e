/*
 * Maps a Device value to its lens and size settings, where an unlisted value yields the
 * undistorted DEFAULT set.
 */
namespace Coaster.Game.VrInput;

/// <summary>The built-in lens viewer configurations; a new record on every call.</summary>
public static class DimselDevice
{
    /// <summary>
    /// Callers may edit the result freely, as DimselController does with DPI and fixedSize, without
    /// affecting later calls.
    /// </summary>
    public static DimselConfig GetConfig(Device device) => device switch
    {
        Device.ALTERGAZE => new DimselConfig(Device.ALTERGAZE, true, true, false, 62, 62, 85, -1.0f, 0.4f, 0.2f, 0, 0),
        Device.CARDBOARD => new DimselConfig(Device.CARDBOARD, true, true, false, 62, 62, 85, -1.5f, 0.5f, 0.2f, 128, 75),
        Device.FIREFLY => new DimselConfig(Device.FIREFLY, true, true, false, 62, 62, 85, -2.0f, 0.7f, 0.2f, 140, 75),
        _ => new DimselConfig(Device.DEFAULT, false, false, false, 62, 62, 85, 0f, 0f, 0f, 0, 0),
    };
}
