/*
 * Turns calls from game code into custom events and attribution calls, and keeps running rating
 * figures in the preferences. The static scene field is filled by the load handler that Awake
 * subscribes, and CurrentScene reads it whenever an event needs its scene. The dictionary form of
 * TrackEvent sends the caller's map as given, so its callers add the scene themselves. Once
 * _dropEvents is set no event goes out, yet ratings are still stored.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Game.Platform;

namespace Coaster.Game.Framework;

/// <summary>
/// The analytics facade on "[analytics]": custom events to the analytics service (the simple
/// forms add the current scene), ad impressions and rewards, a few attribution events, and the
/// user's ratings kept in the preferences.
/// </summary>
public sealed class Analytics : Behaviour
{
    public const string PrefLastRating = "qv.lastrating";
    public const string PrefRatingsCount = "qv.ratingscount";
    public const string PrefAverageRating = "qv.averagerating";

    /// <summary>
    /// The scene of the latest load event, whatever the load mode, so an additively loaded scene
    /// counts too. It may have been unloaded since, which CurrentScene checks.
    /// </summary>
    private static Scene? _lastLoaded;

    /// <summary>The profile's switch, taken over at start; it changes nothing here.</summary>
    public bool gameAnalytics;

    /// <summary>Set on the stand-in that serves after a failed start: every event is dropped.</summary>
    internal bool _dropEvents;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _lastLoaded = null;

    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) => _lastLoaded = scene;

    public void SystemInit(GameObject settingsObject)
    {
        // Without an object, or without Settings on it, gameAnalytics keeps the value it has.
        var settings = settingsObject != null ? settingsObject.GetComponent<Settings>() : null;
        if (settings != null) gameAnalytics = settings.BuildProfile.gameAnalytics;
    }

    /// <summary>
    /// Null or a scene that is no longer loaded falls through to the active scene.
    /// </summary>
    private static Scene CurrentScene => _lastLoaded is { isLoaded: true } s ? s : SceneManager.GetActiveScene();

    private static void AddScene(Dictionary<string, object> map)
    {
        var scene = CurrentScene;
        map["scene"] = scene.name;
        map["scene-number"] = scene.buildIndex;
    }

    public void TrackEvent(string? eventName)
    {
        if (_dropEvents) return;
        if (string.IsNullOrEmpty(eventName)) return;
        var map = new Dictionary<string, object>();
        AddScene(map);
        AnalyticsService.CustomEvent(eventName, map);
    }

    public void TrackEvent(string? eventName, float val)
    {
        if (_dropEvents) return;
        if (string.IsNullOrEmpty(eventName)) return;
        var map = new Dictionary<string, object> { ["value"] = val };
        AddScene(map);
        AnalyticsService.CustomEvent(eventName, map);
    }

    public void TrackEvent(string? eventName, IDictionary<string, object> dicData)
    {
        if (_dropEvents) return;
        if (string.IsNullOrEmpty(eventName)) return;
        AnalyticsService.CustomEvent(eventName, dicData);
    }

    public void TrackGameProgress(ProgressionStatus pg, string campaign, string level, int score) =>
        TrackProgress(pg, campaign, level, null, score);

    public void TrackGameProgress(ProgressionStatus pg, string campaign, string level, string checkpoint, int score) =>
        TrackProgress(pg, campaign, level, checkpoint, score);

    /// <summary>
    /// Both public forms end here; a null checkpoint leaves its key out of the map instead of
    /// sending an empty one.
    /// </summary>
    private void TrackProgress(ProgressionStatus pg, string campaign, string level, string? checkpoint, int score)
    {
        if (_dropEvents) return;
        // Any status other than Complete or Fail counts as a start, so the event is then named
        // qv.progress.start.
        string suffix = pg switch { ProgressionStatus.Complete => "complete", ProgressionStatus.Fail => "fail", _ => "start" };
        var map = new Dictionary<string, object> { ["campaign"] = campaign, ["level"] = level };
        if (checkpoint is not null) map["checkpoint"] = checkpoint;
        map["score"] = score;
        AddScene(map);
        AnalyticsService.CustomEvent("qv.progress." + suffix, map);
    }

    /// <summary>Accepted and dropped.</summary>
    public void TrackUserProperty(string propertyName, object? propertyValue) { }

    public void TrackIAP(string productId, double price, string currency, string receipt)
    {
        if (_dropEvents) return;
        AttributionSdk.SendPurchaseEvent(productId, price, currency, receipt);
    }

    public void TrackRating(int rating, string? topic)
    {
        if (_dropEvents)
        {
            // The player's answer is theirs to keep; only the reports are dropped.
            StoreRating(rating);
            return;
        }
        string t = string.IsNullOrEmpty(topic) ? "default" : topic;
        AttributionSdk.SendViewEvent("@RAT@" + t + "@" + rating.ToString(CultureInfo.InvariantCulture));
        var map = new Dictionary<string, object> { ["rating"] = rating, ["topic"] = t };
        AddScene(map);
        AnalyticsService.CustomEvent("qv.rating", map);
        StoreRating(rating);
    }

    /// <summary>
    /// Updates the mean without keeping single ratings: the old mean times the old count restores
    /// their sum. With 3 ratings averaging 4, a new 2 gives (2 + 4 * 3) / 4 = 3.5.
    /// </summary>
    public void StoreRating(int r)
    {
        // The old count and mean are both read before anything is written, because the formula
        // needs them as a matching pair.
        int n = GetRatingCount();
        float m = GetAverageRating();
        Preferences.SetInt(PrefLastRating, r);
        Preferences.SetInt(PrefRatingsCount, n + 1);
        Preferences.SetFloat(PrefAverageRating, (r + m * n) / (n + 1));
        Preferences.Save();
    }

    /// <summary>
    /// With nothing stored, count and mean read as 0, which makes the first rating its own mean: (5
    /// + 0 * 0) / 1 = 5.
    /// </summary>
    public int GetRatingCount() => Preferences.GetInt(PrefRatingsCount, 0);
    public float GetAverageRating() => Preferences.GetFloat(PrefAverageRating, 0f);
    /// <summary>
    /// Returns -1 when no rating has been stored, which keeps that case apart from a stored 0.
    /// </summary>
    public int GetLastRating() => Preferences.GetInt(PrefLastRating, -1);

    /// <summary>The first event's name and the type name for an impression type.</summary>
    public static (string eventName, string typeName) ImpressionNames(int type) => type switch
    {
        0 => ("qv.show-ad", "interstitial"),
        1 => ("qv.show-rwd-video", "rewardedVideo"),
        2 => ("qv.show-vr-ad", "vrAd"),
        3 => ("qv.show-experience", "interstitial"),
        4 => ("qv.show-inscene", "insceneAdcube"),
        5 => ("qv.show-tile", "nativeTile"),
        6 => ("qv.show-corner-ad", "cornerAd"),
        7 => ("qv.show-billboard", "billboard"),
        _ => ("qv.show-ad", "interstitial"),
    };

    /// <summary>
    /// Sends two events per impression: one named after the type, then the common qv.ad-impression
    /// with the type as a field. Both go through TrackEvent, whose _dropEvents test covers them,
    /// although the maps are built first.
    /// </summary>
    public void TrackAdImpression(string ap, int type, bool isPaid, string? customer)
    {
        var (eventName, typeName) = ImpressionNames(type);
        var first = new Dictionary<string, object> { ["provider"] = ap, ["customer"] = customer ?? "" };
        AddScene(first);
        TrackEvent(eventName, first);

        // Without a VR object vrEnabled is reported as false.
        var vr = QvApi.VR;
        var second = new Dictionary<string, object>
        {
            ["provider"] = ap,
            ["type"] = typeName,
            ["paid"] = isPaid,
            ["vrEnabled"] = vr != null && vr.IsVREnabled(),
            ["scene"] = CurrentScene.name,
            ["customer"] = customer ?? "",
        };
        TrackEvent("qv.ad-impression", second);
    }

    /// <summary>
    /// Uses the float form of TrackEvent, so the amount travels under the key "value" with the
    /// scene added.
    /// </summary>
    public void TrackAdReward(float amount) => TrackEvent("qv.ad-reward", amount);
}
