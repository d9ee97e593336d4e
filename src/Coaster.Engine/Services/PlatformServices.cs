namespace Coaster.Engine;

/// <summary>The device class the engine reports (a launch option can choose another on the desktop).</summary>
public enum DeviceKind { Unknown = 0, Handheld = 1, Console = 2, Desktop = 3 }

/// <summary>The launch option's device choice: the platform reports a kind, and TV adds the television UI mode.</summary>
public enum DeviceChoice { Desktop, Handheld, Tv, Console }

/// <summary>Facts and services of the machine the engine runs on; hosts fill it in, tests change it.</summary>
public sealed class PlatformServices
{
    public string DataDir { get; set; } = DefaultDataDir();
    public DeviceChoice Device { get; set; } = DeviceChoice.Desktop;
    /// <summary>The HTTP layer's own limit, so a hung request always ends as an error.</summary>
    public int HttpTimeoutSeconds { get; set; } = 30;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Screen density a handheld reports: the window then measures as a phone's screen in landscape.</summary>
    public const float HandheldDpi = 320f;
    private float? _dpi;
    /// <summary>Dots per inch; unless set, 96, or a phone's density on a handheld.</summary>
    public float Dpi { get => _dpi ?? (Device == DeviceChoice.Handheld ? HandheldDpi : 96f); set => _dpi = value; }
    public bool Focused { get; set; } = true;
    public string Language { get; set; } = System.Globalization.CultureInfo.CurrentUICulture.EnglishName.Split(' ')[0];
    public string AppVersion { get; set; } = "1.0.0";
    public string AppIdentifier { get; set; } = "coaster";
    public string DeviceModel { get; set; } = Environment.MachineName;
    /// <summary>The store or installer that installed the app; none installs the desktop build.</summary>
    public string InstallerName { get; set; } = "";
    /// <summary>Hands an address to the system (browser, mail); headless hosts only record it.</summary>
    public Action<string>? OpenUrlHandler { get; set; }
    public List<string> OpenedUrls { get; } = new();

    public static string DefaultDataDir()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "coaster-user");
        return Path.Combine(baseDir, "coaster");
    }
}

public enum RuntimePlatform { LinuxPlayer = 13, WindowsPlayer = 2, OSXPlayer = 1, Android = 11 }
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>The running application: addresses, quit, folders, version and connection state.</summary>
public static class Application
{
    private static PlatformServices P => Engine.Current.Platform;

    /// <summary>Only http, https and mailto addresses reach the system; anything else is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsOpenable(url))
        {
            Debug.LogWarning($"Refused to open address '{url}': only http, https and mailto are allowed");
            return false;
        }
        P.OpenedUrls.Add(url);
        if (P.OpenUrlHandler is { } open) open(url);
        else Debug.Log($"Open address: {url}");
        return true;
    }

    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public static void Quit() => Engine.Current.RequestQuit();

    public static bool isQuitting => Engine.Current.QuitRequested;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => P.Device == DeviceChoice.Handheld;
    public static bool isEditor => false;
    public static string version => P.AppVersion;
    public static string identifier => P.AppIdentifier;
    public static string installerName => P.InstallerName;
    public static string persistentDataPath => P.DataDir;
    public static string streamingAssetsPath => Path.Combine(Engine.Current.Resources.ContentRoot, "StreamingAssets");
    public static string dataPath => Engine.Current.Resources.ContentRoot;
    public static string systemLanguage => P.Language;
    public static bool isFocused => P.Focused;
    public static int targetFrameRate { get; set; } = -1;

    public static NetworkReachability internetReachability => NetworkState.Of(Engine.Current).Reachability;

    public static bool CanStreamedLevelBeLoaded(string sceneName) => SceneManager.CanLoad(sceneName);

    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => Engine.Current.Log.MessageReceived += value;
        remove => Engine.Current.Log.MessageReceived -= value;
    }
}

/// <summary>Device facts: OS, model, memory, identifier and device class.</summary>
public static class SystemInfo
{
    private static PlatformServices P => Engine.Current.Platform;

    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static string deviceModel => P.DeviceModel;
    public static string deviceName => Environment.MachineName;

    /// <summary>Megabytes of memory the machine has.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static DeviceKind deviceType => P.Device switch
    {
        DeviceChoice.Handheld or DeviceChoice.Tv => DeviceKind.Handheld,
        DeviceChoice.Console => DeviceKind.Console,
        _ => DeviceKind.Desktop,
    };

    /// <summary>The television UI mode of the platform (true when launched as a TV).</summary>
    public static bool isTelevisionUiMode => P.Device == DeviceChoice.Tv;

    public static bool supportsGyroscope => P.Device == DeviceChoice.Handheld;

    /// <summary>A random identifier made once per data folder and kept there.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var path = Path.Combine(P.DataDir, "device-id");
            try
            {
                if (File.Exists(path)) return File.ReadAllText(path).Trim();
                Directory.CreateDirectory(P.DataDir);
                var id = Guid.NewGuid().ToString("N");
                File.WriteAllText(path, id);
                return id;
            }
            catch (IOException)
            {
                return "unknown-device";
            }
        }
    }
}

/// <summary>The window's size in pixels and its DPI.</summary>
public static class Screen
{
    private static PlatformServices P => Engine.Current.Platform;

    public static int width => P.ScreenWidth;
    public static int height => P.ScreenHeight;
    public static float dpi => P.Dpi;
    /// <summary>Seconds of no input before the screen dims; <see cref="SleepTimeout.NeverSleep"/> keeps it on.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static bool fullScreen { get; set; }

    [ResetOnNewProcess]
    private static void Reset() => sleepTimeout = SleepTimeout.SystemSetting;
}
