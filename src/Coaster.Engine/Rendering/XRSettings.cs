namespace Coaster.Engine;

/// <summary>
/// The stereo device control: load a device by name (it takes a few frames; "None" unloads), the
/// loaded device's name and the flag that turns stereo rendering on. The only device of ours is
/// "split", which the window host draws from the main camera as two halves side by side; any other
/// name never finishes loading.
/// </summary>
public static class XRSettings
{
    public const string SplitDevice = "split";
    public const string NoDevice = "None";

    private static XRSystem S => XRSystem.Current;

    /// <summary>The devices that load here.</summary>
    public static string[] supportedDevices => [SplitDevice];

    /// <summary>Name of the loaded device; "" when none is.</summary>
    public static string loadedDeviceName => S.LoadedDevice;

    /// <summary>Stereo rendering; reads true only while a device is loaded.</summary>
    public static bool enabled
    {
        get => S.StereoEnabled;
        set => S.StereoEnabled = value && S.LoadedDevice.Length > 0;
    }

    /// <summary>True while stereo rendering runs on a loaded device.</summary>
    public static bool isDeviceActive => S.StereoEnabled && S.LoadedDevice.Length > 0;

    /// <summary>Starts loading a device (or unloading, with "None"); finished when <see cref="loadedDeviceName"/> equals it.</summary>
    public static void LoadDeviceByName(string deviceName) => S.Request(deviceName);
}
