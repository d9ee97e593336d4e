using System.Collections;
using Coaster.Engine;
using Coaster.Game.Platform;
using Newtonsoft.Json;

namespace Coaster.Game.Ads;

/// <summary>
/// The session with our cross-promotion service: opens it at the accounts endpoint, which lists the services
/// open to this app with their addresses and keys, and supplies the parameters every request carries.
/// One lives per process; it survives scene loads.
/// </summary>
public sealed class Brindlecast : Behaviour
{
    public const string PrefUid = "[bc].uid";
    /// <summary>Set once a session request of this install has succeeded.</summary>
    public const string PrefStarted = "[bc].started";
    public const string SessionPath = "/api/StartSession";
    public const float RetrySeconds = 60f;
    public const float AdIdWaitSeconds = 5f;
    public const long MaxReplyBytes = 1024 * 1024;

#pragma warning disable IDE1006 // named as the framework's design names them
    public bool autoInitialize = true;
    public bool autoRetry = true;
    public static Brindlecast? Instance;
    /// <summary>A scene's own settings record; without one the settings asset is loaded.</summary>
    public BrindlecastAppSettings? appSettings;
    private string _bc_appid = "";
    private string _devId = "";
    public string _tag = "";
    private string _store = "";
    private string? _adId;
    private DateTime _settingsTimestamp;
    private BcSessionSettings? _settings;
    private bool _initBusy;
    private bool _pendingRetry;
    private bool _reportedSettings;
#pragma warning restore IDE1006

    /// <summary>The clock sessions age by; tests move it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Session requests sent so far.</summary>
    public int SessionRequests { get; private set; }

    internal BcSessionSettings? Session => _settings;

    [ResetOnNewProcess]
    internal static void ResetProcess() => Instance = null;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (autoInitialize && !AreSettingsValid() && !_initBusy) Initialize();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (!AreSettingsValid() && !_initBusy && (_settings is not null || autoInitialize)) Initialize();
    }

    private BrindlecastAppSettings? LoadSettings()
    {
        var s = appSettings != null ? appSettings : Resources.Load<BrindlecastAppSettings>(BrindlecastAppSettings.ResourceName);
        if (s == null) ReportOnce("BrindlecastAppSettings not found!");
        else if (string.IsNullOrEmpty(s.apiKey)) ReportOnce("BrindlecastAppSettings ApiKey not set!");
        else if (!s.apiKey.Contains('|', StringComparison.Ordinal)) ReportOnce("BrindlecastAppSettings ApiKey is not a developer id and a function key joined by '|'!");
        else return s;
        return null;
    }

    // A resume asks again; the same fault in the settings is worth one line of the log.
    private void ReportOnce(string error)
    {
        if (_reportedSettings) return;
        _reportedSettings = true;
        Debug.LogError(error);
    }

    public void Initialize()
    {
        var s = LoadSettings();
        if (s is null) return;
        string appId = _settings is not null ? _bc_appid : GetDefaultAppId(s);
        string store = _settings is not null ? _store : "";
        if (string.IsNullOrEmpty(appId))
        {
            ReportOnce("BrindlecastAppSettings has no AppId set for this target platform!");
            return;
        }
        StartCoroutine(SessionRoutine(s, s.apiKey, appId, store));
    }

    public void Initialize(string appId, string storeId)
    {
        var s = LoadSettings();
        if (s is null) return;
        StartCoroutine(SessionRoutine(s, s.apiKey, appId, storeId));
    }

    public bool IsInitialized() => _settings is not null;
    public bool IsInitializing() => _initBusy;
    public bool AreSettingsValid() => _settings is not null && UtcNow() - _settingsTimestamp < TimeSpan.FromDays(1);
    public bool IsSessionExpired() => !AreSettingsValid();

    /// <summary>The install's id: made on first use and saved at once.</summary>
    public string GetUid()
    {
        string uid = Preferences.GetString(PrefUid, "");
        if (uid.Length > 0) return uid;
        uid = Guid.NewGuid().ToString("D");
        Preferences.SetString(PrefUid, uid);
        Preferences.Save();
        return uid;
    }

    public string GetDevId() => _devId;
    public string GetAppId() => _bc_appid;
    public static string GetStoreId(string? customId) => string.IsNullOrEmpty(customId) ? "googleplay" : customId;
    public static string GetDefaultAppId(BrindlecastAppSettings? settings) => settings?.appIdGooglePlay ?? "";

    public void FillStockParameters(Dictionary<string, string> p)
    {
        p.Add("_devid", _devId);
        p.Add("_appid", _bc_appid);
        p.Add("_appstore", _store);
        p.Add("_app-version", Application.version);
        p.Add("_uid", GetUid());
        p.Add("_ad-uid", _adId ?? "");
        p.Add("_tag", _tag ?? "");
        p.Add("_device", SystemInfo.deviceModel);
        p.Add("_os", SystemInfo.operatingSystem);
        p.Add("_cm", "live");
        p.Add("_bcv", "3");
    }

    /// <summary>Whether an address may receive a service key: https, or plain http to this machine (tests, the sample server).</summary>
    public static bool MayCarryKey(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>A GET with every non-empty parameter as a header.</summary>
    internal static WebRequest Request(string url, Dictionary<string, string> parameters, long maxBytes)
    {
        var request = WebRequest.Get(url, maxBytes);
        foreach (var (name, value) in parameters)
            if (!string.IsNullOrEmpty(value)) request.SetRequestHeader(name, value);
        return request;
    }

    private IEnumerator SessionRoutine(BrindlecastAppSettings s, string apiKey, string appId, string storeId)
    {
        while (_initBusy) yield return null;
        _initBusy = true;
        if (AreSettingsValid())
        {
            _initBusy = false;
            yield break;
        }
        if (_adId is null)
        {
            bool answered = false;
            AdvertisingId.Request((id, _, _) =>
            {
                _adId = id ?? "";
                answered = true;
            });
            // The platform may never answer; the session goes on without the id.
            double until = Time.realtimeSinceStartupAsDouble + AdIdWaitSeconds;
            while (!answered && Time.realtimeSinceStartupAsDouble < until) yield return null;
        }
        if (string.IsNullOrEmpty(apiKey) || string.IsNullOrEmpty(appId))
        {
            Debug.LogWarning("Missing Brindlecast component with set appid and apikey!");
            _initBusy = false;
            yield break;
        }
        _bc_appid = appId;
        _store = GetStoreId(storeId);
        int bar = apiKey.IndexOf('|', StringComparison.Ordinal);
        _devId = bar >= 0 ? apiKey[..bar] : apiKey;
        string functionKey = bar >= 0 ? apiKey[(bar + 1)..] : "";

        string url = (s.accountsUrl ?? "").TrimEnd('/') + SessionPath;
        if (!MayCarryKey(url))
        {
            // The key would travel in the clear or to a local file: no session, and no retry either.
            Debug.LogError($"Brindlecast accounts endpoint refused: '{url}' is not an https address");
            _initBusy = false;
            yield break;
        }
        // New until a session of this install has succeeded; the id itself is saved before the first try.
        var p = new Dictionary<string, string>
        {
            ["x-functions-key"] = functionKey,
            ["new-user"] = Preferences.GetInt(PrefStarted, 0) == 0 ? "true" : "false",
        };
        FillStockParameters(p);
        using var request = Request(url, p, MaxReplyBytes);
        SessionRequests++;
        yield return request.SendWebRequest();

        BcSessionSettings? reply = null;
        if (request.result == WebRequestResult.Success)
        {
            try
            {
                reply = JsonConvert.DeserializeObject<BcSessionSettings>(request.text) ?? new BcSessionSettings();
                reply.services ??= new List<BcServiceDefinition>();
            }
            catch (JsonException e)
            {
                Debug.LogWarning($"Brindlecast session reply unreadable: {e.Message}");
            }
        }
        if (reply is not null)
        {
            _settingsTimestamp = UtcNow();
            _settings = reply;
            _initBusy = false;
            Preferences.SetInt(PrefStarted, 1);
            foreach (var service in GetComponents<BcApiClientBase>()) service.OnInitialized(this);
            yield break;
        }
        if (autoRetry) StartCoroutine(Retry(s, apiKey, appId, storeId, RetrySeconds));
        _initBusy = false;
    }

    private IEnumerator Retry(BrindlecastAppSettings s, string apiKey, string appId, string storeId, float wait)
    {
        if (_pendingRetry) yield break;
        _pendingRetry = true;
        yield return new WaitForSecondsRealtime(wait);
        _pendingRetry = false;
        yield return SessionRoutine(s, apiKey, appId, storeId);
    }
}
