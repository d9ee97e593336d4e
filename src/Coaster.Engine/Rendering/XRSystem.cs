namespace Coaster.Engine;

/// <summary>The state behind <see cref="XRSettings"/>: a requested device becomes the loaded one after a few frames.</summary>
internal sealed class XRSystem : EngineSystem
{
    /// <summary>Frames a device takes to load or unload.</summary>
    public const int LoadFrames = 3;

    private string? _pending;
    private int _framesLeft;

    public XRSystem() : base(SystemPhase.HeadTracking) { }

    public static XRSystem Current
    {
        get
        {
            var engine = Engine.Current;
            return engine.GetSystem<XRSystem>() ?? engine.AddSystem(new XRSystem());
        }
    }

    public string LoadedDevice { get; private set; } = "";
    public bool StereoEnabled { get; set; }

    public void Request(string deviceName)
    {
        _pending = deviceName;
        _framesLeft = LoadFrames;
    }

    public override void EarlyUpdate()
    {
        if (_pending is null || --_framesLeft > 0) return;
        string name = _pending;
        _pending = null;
        if (string.Equals(name, XRSettings.NoDevice, StringComparison.OrdinalIgnoreCase) || name.Length == 0)
        {
            LoadedDevice = "";
            StereoEnabled = false;
        }
        else if (Array.IndexOf(XRSettings.supportedDevices, name) >= 0)
        {
            // A new device starts with stereo off, as after a device switch.
            LoadedDevice = name;
            StereoEnabled = false;
        }
        // Any other device never reports as loaded.
    }
}
