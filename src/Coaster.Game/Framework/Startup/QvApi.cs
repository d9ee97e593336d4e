using System.Collections;
using System.Xml;
using System.Xml.Linq;
using Coaster.Engine;
using Coaster.Game.Platform;

namespace Coaster.Game.Framework;

/// <summary>
/// The framework's entry object. The first scene carries it; it survives every scene load, runs
/// the stepped start-up (online settings, <see cref="Init"/>, a bounded wait for the ads, the
/// start message or start action) and gives the rest of the game the framework's components
/// through its static accessors. Its static state belongs to the running engine (<see cref="QvApiState"/>);
/// the components from the subsystems above the framework are made as the engine's <see cref="QvApiParts"/> say.
/// </summary>
public sealed class QvApi : Behaviour
{
    public const string C_UID = "[quorvex].uid";
    public const string PrefBoots = "[quorvex].boots";
    public const string PrefUpdates = "[quorvex].updates";
    public const string PrefFirstVersion = "[quorvex].first-version";
    public const string PrefLastVersion = "[quorvex].last-version";
    public const string AttributionChildName = "KochavaConfiguration";
    /// <summary>The largest online settings file fetched, in bytes (after content decoding).</summary>
    public const long MaxSettingsFileBytes = 1024 * 1024;
    /// <summary>Limits of XML from outside: characters, element depth, elements, and settings entries of one file.</summary>
    public const int MaxXmlCharacters = 1024 * 1024;
    public const int MaxXmlDepth = 64;
    public const int MaxXmlElements = 50_000;
    public const int MaxSettingsEntries = 2_000;

    public bool cacheAd = true;
    public int maxTimeout = 20;
    public bool showLoadingUI;
    public ActionReady actionReady = ActionReady.LoadScene;
    public string startScene = "";
    public bool loadAsync = true;
    public GameObject? activateObject;
    /// <summary>The start dialog its scene built with it; none in a scene without one.</summary>
    public StartupUI? dialog;

    internal Settings? _settings;
    internal Analytics? _analytics;
    internal IAds? _ads;
    internal Play? _play;
    internal IControlInput? _input;
    internal Notifications? _notifications;
    internal IVRSystem? _vrSystem;

    private static QvApiState S => QvApiState.Current;
    private static QvApi? Entry => S.instance;

    /// <summary>The device's advertising identifier as the platform delivered it ("" on the desktop).</summary>
#pragma warning disable IDE1006 // named as the framework's design names them
    public static string adID { get => S.adID; set => S.adID = value; }
#pragma warning restore IDE1006

    public static event Action<Settings>? OnOverrideOnlineSettings { add => S.overrideOnlineSettings += value; remove => S.overrideOnlineSettings -= value; }
    public static event Action<string>? OnSettingsFileLoaded { add => S.settingsFileLoaded += value; remove => S.settingsFileLoaded -= value; }
    public static event Action<bool>? OnInitComplete { add => S.initComplete += value; remove => S.initComplete -= value; }

    /// <summary>The registered entry object; null before the first scene woke.</summary>
    public static QvApi? Instance => Entry == null ? null : Entry;

    // During Init the accessors answer the children made so far and null for the others; once it
    // has run they always answer, with silent stand-ins for what a failed Init left out.
    public static Settings Settings { get { Init(); return Entry?._settings!; } }
    public static Analytics Analytics { get { Init(); return Entry?._analytics!; } }
    public static IAds Ads { get { Init(); return Alive(Entry?._ads)!; } }
    public static Play Play { get { Init(); return Entry?._play!; } }
    public static IControlInput Input { get { Init(); return Alive(Entry?._input)!; } }
    public static Notifications Notifications { get { Init(); return Entry?._notifications!; } }
    public static IVRSystem VR { get { Init(); return Alive(Entry?._vrSystem)!; } }

    // A part that is a destroyed component reads as none, as the component itself would.
    internal static T? Alive<T>(T? part) where T : class => part is EngineObject o && o == null ? null : part;

    public static bool IsInitDone() => S.initDone;
    public static bool IsInitializing() => S.initInProgress;
    public static bool IsFirstSession() => Preferences.GetInt(PrefBoots, 0) < 2;
    public static int GetBootCount() => Preferences.GetInt(PrefBoots, 1);
    public static bool IsUpdateSession() => S.isUpdateSession;
    public static int GetUpdateCount() => Preferences.GetInt(PrefUpdates, 0);
    public static string GetGeneratedUserId() => S.userID;
    public static string GetPlatformString() => Settings.GetDeviceTypeHelper() == DeviceType.TV ? "androidtv" : "android";
    public static bool DidShowStartMessage() => S.didShowStartMessage;

    public static void QuitApp()
    {
        if (S.initDone && Entry != null && Alive(Entry._vrSystem) is { } vr && vr.vrSystem == "oculus") return;
        Application.Quit();
    }

    public void QuitWithDelay(float delay)
    {
        Time.timeScale = 1f;
        StartCoroutine(QuitAfter(delay));
    }

    private static IEnumerator QuitAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        Application.Quit();
    }

    /// <summary>Sent by the start dialog when it shows the start message.</summary>
    public void _ShowStartMessage() => S.didShowStartMessage = true;

    protected override void Awake()
    {
        var state = S;
        if (Entry != null || state.initInProgress) return;
        state.instance = this;
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
        if (dialog != null)
        {
            dialog.gotoScene = startScene;
            dialog.Init();
            dialog.ActiveLoading(showLoadingUI);
        }
        StartCoroutine(StartUp());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Entry, this)) SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    private IEnumerator StartUp()
    {
        yield return GetOnlineSettings();
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        Init();

        int waited = 0;
        for (int i = 0; i <= maxTimeout && !IsInitDone(); i++)
        {
            waited++;
            yield return new WaitForSecondsRealtime(1f);
        }
        yield return new WaitForSecondsRealtime(0.8f);
        if (IsInitDone())
        {
            yield return new WaitForEndOfFrame();
            for (int i = waited; i <= maxTimeout && !AdsReady(); i++)
            {
                yield return new WaitForSecondsRealtime(1f);
                waited++;
            }
            if (cacheAd)
            {
                if (Alive(_ads) is Component ads) ads.gameObject.SendMessage("CacheAdStartUp");
                yield return new WaitForEndOfFrame();
                for (int i = waited; i <= maxTimeout && Alive(_ads) is { } loading && loading.IsLoadingAd(); i++)
                {
                    yield return new WaitForSecondsRealtime(1f);
                    waited++;
                }
            }
        }

        if (_settings != null) _settings.gameObject.SendMessage("ApplyToProfile");
        var roots = FindObjectsOfType<Transform>().Where(t => t.parent == null).Select(t => t.gameObject).ToArray();
        foreach (var root in roots)
            if (root != null) root.BroadcastMessage("OnQvReady", null, SendMessageOptions.DontRequireReceiver);
        S.initComplete?.Invoke(IsInitDone());

        if (dialog != null) dialog.TryActivateMessage();
        else RunStartAction();
    }

    // No ads object (an init that failed half-way) counts as ready: there is nothing to wait for.
    private bool AdsReady() => Alive(_ads) is not { } ads || ads.AreAdsInitialized();

    /// <summary>The start action: load the start scene (in the background by default) or activate an object.</summary>
    public void RunStartAction()
    {
        switch (actionReady)
        {
            case ActionReady.LoadScene when !string.IsNullOrEmpty(startScene):
                if (loadAsync) SceneManager.LoadSceneAsync(startScene);
                else SceneManager.LoadScene(startScene);
                break;
            case ActionReady.ActiveObject when activateObject != null:
                activateObject!.SetActive(true);
                break;
        }
    }

    /// <summary>Framework initialisation, once per process; a call while it runs or after it does nothing.</summary>
    public static void Init()
    {
        var state = S;
        if (state.initDone || state.initInProgress) return;
        if (Entry == null)
        {
            // A scene started without the first scene still gets a framework (its start action does nothing).
            Debug.LogWarning("[quorvex] no entry object woke before the framework was used; making one");
            var go = new GameObject("[quorvex]");
            // Woken at once: a scene under construction holds waking back until it is built.
            Engine.Engine.Current.WakeNow(go.AddComponent<QvApi>());
            if (Entry == null) return;
        }
        var parts = Engine.Engine.Current.Services.Get<QvApiParts>();
        state.initInProgress = true;
        var api = Entry!;
        try
        {
            AdvertisingId.Request((id, _, _) => state.adID = id ?? "");

            var settingsObject = api.CreateChild("[settings]");
            api._settings = settingsObject.AddComponent<Settings>();
            settingsObject.SendMessage("SystemInit", null, SendMessageOptions.DontRequireReceiver);
            api._settings.LoadSettings();

            if (api._settings.BuildProfile.enableVRAtStart && api.dialog != null) api.dialog.EnterVRMode();

            UpdateSessionData(api._settings.GetAppVersion());
            state.overrideOnlineSettings?.Invoke(api._settings);
            api.EnableRelevantChildren(api._settings);
            SendBootEvent(api._settings);

            api._analytics = api.MakeChild<Analytics>("[analytics]", settingsObject);
            api._ads = api.MakeChild("[ads]", settingsObject, parts.Ads);
            api._play = api.MakeChild<Play>("[play]", settingsObject);
            api._input = api.MakeChild("[input]", settingsObject, parts.Input);
            api._notifications = api.MakeChild<Notifications>("[notifications]", settingsObject);
            api._vrSystem = api.MakeChild("[vr]", settingsObject, parts.VR);

            parts.Started?.Invoke();
        }
        catch (Exception e)
        {
            // A broken piece must not leave every accessor and the start-up waiting for ever.
            Debug.LogError($"[quorvex] init failed: {e.Message}");
            Debug.LogException(e);
            api.AddStandIns(parts);
        }
        finally
        {
            state.initDone = true;
            state.initInProgress = false;
        }
        Debug.Log("[quorvex] init done");
    }

    /// <summary>
    /// After a failed Init every accessor still answers: each missing component becomes a silent
    /// stand-in (empty settings profile, analytics that drop events, ads with nothing to show, game
    /// services that fail at once, no notifications, no VR) so later code runs on without checks.
    /// </summary>
    private void AddStandIns(QvApiParts parts)
    {
        var made = new List<string>();
        var settingsObject = GetChildHandler("[settings]") ?? CreateChild("[settings]");
        if (_settings == null) _settings = StandIn<Settings>(settingsObject, made);
        if (_analytics == null)
        {
            _analytics = StandIn<Analytics>(GetChildHandler("[analytics]") ?? CreateChild("[analytics]"), made);
            _analytics._dropEvents = true;
        }
        if (_ads == null)
        {
            // Never initialised, so no providers to wait for: the start-up's ad waits end at once.
            _ads = StandIn(GetChildHandler("[ads]") ?? CreateChild("[ads]"), made, parts.Ads);
        }
        if (_play == null)
        {
            _play = StandIn<Play>(GetChildHandler("[play]") ?? CreateChild("[play]"), made);
            _play.SetProvider(new EmptyPlayServiceProvider());
            _play.SystemInit(settingsObject);
        }
        if (_input == null) _input = StandIn(GetChildHandler("[input]") ?? CreateChild("[input]"), made, parts.Input);
        if (_notifications == null)
        {
            _notifications = StandIn<Notifications>(GetChildHandler("[notifications]") ?? CreateChild("[notifications]"), made);
            _notifications._silent = true;
        }
        if (_vrSystem == null) _vrSystem = StandIn(GetChildHandler("[vr]") ?? CreateChild("[vr]"), made, parts.VR);
        if (made.Count > 0) Debug.LogWarning("[quorvex] running on stand-ins for " + string.Join(", ", made));
    }

    private static T StandIn<T>(GameObject holder, List<string> made) where T : Component, new()
    {
        made.Add(holder.name);
        return holder.GetComponent<T>() ?? holder.AddComponent<T>();
    }

    private static T StandIn<T>(GameObject holder, List<string> made, Func<GameObject, T> make) where T : class
    {
        made.Add(holder.name);
        return make(holder);
    }

    private GameObject CreateChild(string childName)
    {
        var go = new GameObject(childName);
        go.transform.SetParent(transform, false);
        return go;
    }

    private T MakeChild<T>(string childName, GameObject settingsObject) where T : Component, new()
    {
        var go = CreateChild(childName);
        var component = go.AddComponent<T>();
        go.SendMessage("SystemInit", settingsObject, SendMessageOptions.DontRequireReceiver);
        return component;
    }

    private T MakeChild<T>(string childName, GameObject settingsObject, Func<GameObject, T> make) where T : class
    {
        var go = CreateChild(childName);
        var part = make(go);
        go.SendMessage("SystemInit", settingsObject, SendMessageOptions.DontRequireReceiver);
        return part;
    }

    private static void SendBootEvent(Settings settings)
    {
        AnalyticsService.CustomEvent("qv.boot", new Dictionary<string, object>
        {
            ["bp-name"] = settings.BuildProfile.name,
            ["tv"] = settings.GetDeviceType() == DeviceType.TV,
            ["app-version"] = "v" + settings.GetAppVersion(),
            ["boot-count"] = GetBootCount(),
            ["update-count"] = GetUpdateCount(),
            ["system-memory"] = SystemInfo.systemMemorySize,
        });
    }

    /// <summary>Boot and update counters, first and last version and the user id; once per process.</summary>
    public static void UpdateSessionData(string appVersion)
    {
        var state = S;
        if (state.sessionDataDone) return;
        Preferences.SetInt(PrefBoots, Preferences.GetInt(PrefBoots, 0) + 1);
        if (string.IsNullOrEmpty(Preferences.GetString(PrefFirstVersion, ""))) Preferences.SetString(PrefFirstVersion, appVersion);
        string last = Preferences.GetString(PrefLastVersion, "");
        if (last.Length > 0 && !string.Equals(last, appVersion, StringComparison.Ordinal))
        {
            state.isUpdateSession = true;
            Preferences.SetInt(PrefUpdates, Preferences.GetInt(PrefUpdates, 0) + 1);
        }
        Preferences.SetString(PrefLastVersion, appVersion);
        state.userID = Preferences.GetString(C_UID, "");
        if (state.userID.Length == 0)
        {
            state.userID = GenerateUserId();
            Preferences.SetString(C_UID, state.userID);
            Preferences.Save();
        }
        Preferences.Save();
        state.sessionDataDone = true;
    }

    /// <summary>Seconds since 1970, then two random numbers: "1545213296x48213x907".</summary>
    public static string GenerateUserId()
    {
        long seconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000;
        int a = GameRandom.Range(1000, 1000000);
        int b = GameRandom.Range(0, 10000);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds}x{a}x{b}");
    }

    private void EnableRelevantChildren(Settings settings)
    {
        string? id = settings.BuildProfile.kochavaId;
        if (string.IsNullOrEmpty(id)) return;
        var child = GetChildHandler(AttributionChildName);
        if (child == null)
        {
            Debug.LogError($"[quorvex] the attribution id is set but the child '{AttributionChildName}' is missing");
            return;
        }
        var config = child.GetComponent<AttributionConfiguration>();
        if (config != null) config.androidAppId = id;
        ActiveChildHandler(AttributionChildName, toRoot: true);
    }

    /// <summary>The first direct child whose name matches, ignoring letter case.</summary>
    public GameObject? GetChildHandler(string childName)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (string.Equals(child.name, childName, StringComparison.OrdinalIgnoreCase)) return child.gameObject;
        }
        return null;
    }

    public void ActiveChildHandler(string childName, bool toRoot)
    {
        var child = GetChildHandler(childName);
        if (child == null) return;
        if (toRoot) child.transform.SetParent(null, true);
        child.SetActive(true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            StartCoroutine(_LogViewKochavaEvent("resume_app"));
            if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
            else SocialSdk.Init();
        }
        AdsMediationSdk.onApplicationPause(paused);
    }

    private IEnumerator _LogViewKochavaEvent(string eventName)
    {
        yield return new WaitForSecondsRealtime(1f);
        yield return new WaitForEndOfFrame();
        while (!IsInitDone() || IsInitializing()) yield return null;
        if (!string.IsNullOrEmpty(_settings?.BuildProfile.kochavaId)) AttributionSdk.SendViewEvent(eventName);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        if (!string.IsNullOrEmpty(_settings?.BuildProfile.kochavaId)) AttributionSdk.SendViewEvent("scene_loaded");
    }

    /// <summary>The online settings address: the one the host registered (the launch option), else the build profile's.</summary>
    public static string OnlineSettingsAddress(BuildProfile? profile) =>
        Engine.Engine.Current.Services.Find<OnlineSettingsAddress>()?.Url ?? profile?.onlineSettingsURL ?? "";

    /// <summary>Fetches the online settings file, polling once a second and giving up after six waits.</summary>
    public static IEnumerator GetOnlineSettings()
    {
        var core = CoreSettings.Load();
        var profile = core?.currentBuildProfile;
        string address = OnlineSettingsAddress(profile);
        if (core is null || profile is null || !profile.onlineSettings || string.IsNullOrEmpty(address))
        {
            yield return new WaitForEndOfFrame();
            yield break;
        }
        string rnd = GameRandom.Range(0, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var request = WebRequest.Get(address.Replace("@@rnd@@", rnd, StringComparison.Ordinal), MaxSettingsFileBytes);
        request.SendWebRequest();
        string? text = null;
        int timer = 0;
        while (true)
        {
            if (request.isDone)
            {
                if (request.bodyTooLarge)
                {
                    // Nothing of it was kept: a bad file, as far as the settings go.
                    Debug.LogWarning($"[quorvex] online settings file refused: {request.error}");
                    Debug.LogWarning("[quorvex] online settings file was invalid!");
                    request.Dispose();
                    yield return new WaitForEndOfFrame();
                    yield break;
                }
                if (request.result != WebRequestResult.Success)
                {
                    // An error page is no settings file, whatever it holds: the text stays none.
                    Debug.Log($"[quorvex] online settings request failed: {request.error}");
                    request.Dispose();
                    break;
                }
                text = request.text;
                request.Dispose();
                break;
            }
            if (timer <= 5)
            {
                timer++;
                yield return new WaitForSeconds(1f);
                continue;
            }
            Debug.LogWarning("[quorvex] timeout on online settings!");
            request.Abort();
            request.Dispose();
            break;
        }
        if (string.IsNullOrEmpty(text)) ApplyOnlineSettings(text, core);
        else
        {
            // A file near the limits takes milliseconds to read: off the main thread, so no frame waits for it.
            var parse = ParseXmlAsync(text);
            while (!parse.IsCompleted) yield return null;
            ApplySettingsDocument(parse.IsCompletedSuccessfully ? parse.Result : null, parse.Exception?.InnerException, core);
            S.settingsFileLoaded?.Invoke(text);
        }
        yield return new WaitForEndOfFrame();
    }

    /// <summary>Takes over the variables of an online settings file that apply to this platform and profile.</summary>
    public static void ApplyOnlineSettings(string? dataIfOnline, CoreSettings? sett)
    {
        if (string.IsNullOrEmpty(dataIfOnline))
        {
            Debug.LogWarning("[quorvex] online settings not available or time-out on request!");
            return;
        }
        XDocument? doc = null;
        XmlException? refused = null;
        try
        {
            doc = ParseXml(dataIfOnline);
        }
        catch (XmlException e)
        {
            refused = e;
        }
        ApplySettingsDocument(doc, refused, sett);
    }

    /// <summary>Takes over the variables of a parsed file; a parse failure or too many entries make it invalid.</summary>
    private static void ApplySettingsDocument(XDocument? doc, Exception? parseFailure, CoreSettings? sett)
    {
        if (parseFailure is XmlLimitException) Debug.LogWarning($"[quorvex] online settings file refused: {parseFailure.Message}");
        if (doc?.Root is null || doc.Root.Name != XName.Get("settings"))
        {
            Debug.LogWarning("[quorvex] online settings file was invalid!");
            return;
        }
        var properties = doc.Root.Element("properties");
        if (properties is null) return;
        int entries = properties.Elements("prop").Count();
        if (entries > MaxSettingsEntries)
        {
            Debug.LogWarning($"[quorvex] online settings file refused: {entries} entries, more than {MaxSettingsEntries}");
            Debug.LogWarning("[quorvex] online settings file was invalid!");
            return;
        }
        string profileName = (sett?.currentBuildProfile?.name ?? "").ToLowerInvariant();
        string platform = GetPlatformString();
        foreach (var prop in properties.Elements("prop"))
        {
            var name = prop.Attribute("name")?.Value;
            var value = prop.Attribute("value")?.Value;
            if (name is null || value is null) continue;
            string propProfile = prop.Attribute("profile")?.Value ?? "";
            string propPlatform = prop.Attribute("platform")?.Value ?? "";
            if (propProfile.Length > 0 && propProfile.ToLowerInvariant() != profileName) continue;
            if (propPlatform.Length > 0 && propPlatform.ToLowerInvariant() != platform) continue;
            Settings.onlineSettings.TryAdd(name, value);
        }
    }

    /// <summary>
    /// XML from outside: no document type definitions, nothing resolved from elsewhere, and read by a
    /// streaming reader within <see cref="MaxXmlCharacters"/>, <see cref="MaxXmlDepth"/> and
    /// <see cref="MaxXmlElements"/>, so its cost grows with the text. Past a limit: <see cref="XmlLimitException"/>.
    /// Keeps elements, attributes and text (comments and processing instructions are dropped).
    /// </summary>
    public static XDocument ParseXml(string text)
    {
        if (text.Length > MaxXmlCharacters) throw new XmlLimitException($"{text.Length} characters, more than {MaxXmlCharacters}");
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxXmlCharacters,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var doc = new XDocument();
        XContainer current = doc;
        int elements = 0;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (reader.Depth >= MaxXmlDepth) throw new XmlLimitException($"elements nested deeper than {MaxXmlDepth}");
                    if (++elements > MaxXmlElements) throw new XmlLimitException($"more than {MaxXmlElements} elements");
                    var element = new XElement(XName.Get(reader.LocalName, reader.NamespaceURI));
                    if (reader.MoveToFirstAttribute())
                    {
                        do
                        {
                            // Namespace declarations are already in the element and attribute names.
                            if (reader.NamespaceURI != XNamespace.Xmlns.NamespaceName)
                                element.SetAttributeValue(XName.Get(reader.LocalName, reader.NamespaceURI), reader.Value);
                        } while (reader.MoveToNextAttribute());
                        reader.MoveToElement();
                    }
                    current.Add(element);
                    if (!reader.IsEmptyElement) current = element;
                    break;
                case XmlNodeType.EndElement:
                    current = current.Parent ?? (XContainer)doc;
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.SignificantWhitespace:
                    current.Add(new XText(reader.Value));
                    break;
            }
        }
        return doc;
    }

    /// <summary><see cref="ParseXml"/> on a worker thread; the task fails with its <see cref="XmlException"/>.</summary>
    public static Task<XDocument> ParseXmlAsync(string text) => Task.Run(() => ParseXml(text));
}
