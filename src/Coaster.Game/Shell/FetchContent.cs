using System.Collections;
using System.Xml.Linq;
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// The start scene "fetch-content": reports the installer, signs in without waiting, runs the device test
/// behind the loading screen, reads the channel catalogue and leaves for the VR menu, a shared ride or the menu.
/// </summary>
public sealed class FetchContent : Behaviour
{
    public const string StoreAppPackage = "com.android.vending";
    /// <summary>Channels read of one catalogue; the rest are left out.</summary>
    public const int MaxChannels = 500;
    public const float StartWait = 5f;

    /// <summary>The device test of this scene, handed in by its builder.</summary>
    public PerformanceCheck? performanceCheck;

    /// <summary>True once the start road's sign-in has answered, either way.</summary>
    public bool signInAnswered;

    private bool _storeAppInstalled;
    private float _remainingWait;

    private static FetchContentState S => FetchContentState.Current;

    /// <summary>The channel catalogue of the last read; the menus and the featured rides read it.</summary>
    public static List<ChannelInfo> channels => S.channels;

    /// <summary>The raw online settings text, when one arrived; it replaces the built-in catalogue.</summary>
    public static string overrideChannelData { get => S.overrideChannelData; set => S.overrideChannelData = value ?? ""; }

    /// <summary>"-10" once a catalogue read failed.</summary>
    public static string errorCode => S.errorCode;

    public static float lastUpdate => S.lastUpdate;
    public static float updateAt => S.updateAt;

#pragma warning disable IDE1006 // the shared-ride road's own name for it
    /// <summary>A shared ride to open once the catalogue is read; empty for none.</summary>
    public static string _launchRideId { get => S.launchRideId; set => S.launchRideId = value ?? ""; }
#pragma warning restore IDE1006

    public static bool IsUpdateRequired() => Time.unscaledTime > S.updateAt;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var analytics = QvApi.Analytics;
        analytics.TrackEvent("wux2");
        _storeAppInstalled = NativeUtils.IsPackageInstalled(StoreAppPackage);
        string installer = Application.installerName;
        if (installer.Length == 0) installer = "-not set-";
        analytics.TrackEvent("installer", new Dictionary<string, object> { ["installer_name"] = installer, ["gps_installed"] = _storeAppInstalled });
        analytics.TrackUserProperty("installer_name", installer);
        analytics.TrackUserProperty("gps_installed", _storeAppInstalled ? "true" : "false");

        _remainingWait = StartWait;
        // The callbacks may come after this scene is gone; they touch nothing of it.
        WUXO.SignIn(() =>
        {
            signInAnswered = true;
            Debug.Log("ride service: signed in as " + qvCloud.CloudUserId());
            WUXO.RefreshContentLicenses(() =>
            {
                Debug.Log($"ride service: cash {FormatUtil.FormatNumber(WUXO.cashAmount)}, crowns {FormatUtil.FormatNumber(WUXO.diamondAmount)}, level {WUXO.xpLevel}");
                // The shared ride's scene reads the ride itself.
                if (HasLaunchEvent()) return;
                AdService.LoadStartupAds();
                DashboardBase.PreloadStartup();
            }, e => Debug.Log("ride service: owned content not read " + e));
        }, e =>
        {
            signInAnswered = true;
            Debug.Log("ride service: sign-in failed " + e);
        });

        yield return new WaitForSecondsRealtime(1f);
        _remainingWait -= 1f;
        if (performanceCheck != null)
        {
            if (performanceCheck.checkDuration > _remainingWait) _remainingWait = performanceCheck.checkDuration + 0.5f;
            performanceCheck.StartTest();
        }
        if (_remainingWait > 0f) yield return new WaitForSecondsRealtime(_remainingWait);

        try
        {
            DownloadCinemaData();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning("channel catalogue not read: " + e.Message);
            S.errorCode = "-10";
            onError();
        }
        yield return new WaitForEndOfFrame();
    }

    private void DownloadCinemaData()
    {
        var doc = CatalogueDocument();
        var list = doc.Root?.Element("channels")?.Elements("channel").ToList() ?? throw new InvalidDataException("the catalogue has no \"channels\"");
        if (list.Count > MaxChannels || list.Any(c => c.Elements("content").Count() > ChannelInfo.MaxContent))
            Debug.LogWarning($"channel catalogue cut to {MaxChannels} channels of {ChannelInfo.MaxContent} items");

        // A retry reads afresh rather than adding to what an earlier read left.
        var read = new List<ChannelInfo>();
        foreach (var element in list.Take(MaxChannels))
            if (ChannelInfo.Parse(element.ToString(SaveOptions.DisableFormatting), false) is { } channel) read.Add(channel);
        S.channels.Clear();
        S.channels.AddRange(read);

        Preferences.SetInt(ChannelInfo.HistoryKey, 1);
        Preferences.Save();
        onComplete();
    }

    /// <summary>
    /// The online settings text when it holds "channels", else the built-in catalogue. A text that is
    /// not XML or has no "channels" would otherwise fail every retry, since it stays for the process.
    /// </summary>
    private static XDocument CatalogueDocument()
    {
        string online = S.overrideChannelData;
        if (online.Length > 0)
        {
            try
            {
                var doc = QvApi.ParseXml(online);
                if (doc.Root?.Element("channels") is not null) return doc;
                Debug.LogWarning("the online settings hold no \"channels\": the built-in catalogue is read");
            }
            catch (System.Xml.XmlException e)
            {
                Debug.LogWarning("the online settings are not XML (" + e.Message + "): the built-in catalogue is read");
            }
        }
        string name = QvApi.Settings.GetVariable("file_rides", "cinema");
        var text = Resources.Load<TextAsset>(name) ?? throw new FileNotFoundException($"no catalogue resource \"{name}\"");
        return QvApi.ParseXml(text.text);
    }

    private void onComplete()
    {
        QvApi.Analytics.TrackEvent("fetch-content-complete");
        S.lastUpdate = Time.unscaledTime;
        S.updateAt = S.lastUpdate + 86400f;
        CheckForAppUpdateOrContinueToMenu();
    }

    private void CheckForAppUpdateOrContinueToMenu()
    {
        if (QvApi.VR.IsVREnabled()) SceneManager.LoadScene(SceneNames.ChannelsVr);
        else if (HasLaunchEvent()) ActivateLaunchEvent();
        else StartCoroutine(DoneToScene(SceneNames.Menu));
    }

    private void onError()
    {
        QvApi.Analytics.TrackEvent("fetch-content-failed");
        StartCoroutine(DoneToScene(SceneNames.FetchFailed));
    }

    private static IEnumerator DoneToScene(string sceneName)
    {
        yield return new WaitForEndOfFrame();
        SceneManager.LoadSceneAsync(sceneName);
        qvPoki.GameLoadingFinished();
    }

    private static bool HasLaunchEvent() => S.launchRideId.Length > 0;

    private static void ActivateLaunchEvent() => SceneManager.LoadScene(SceneNames.OpenRideEvent);
}
