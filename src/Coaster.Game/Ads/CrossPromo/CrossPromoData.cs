/*
 * Keeps one static list of promo entries for the process and hands them out in turn.
 * InitCrossPromos fills it from a server's XML or from numbered settings lines; both end in
 * AddData, which drops unsuitable lines and stores finished picture and link addresses.
 * LoadCrossPromo asks realtimeProvider first and falls back to GetNextFeedCrossPromo, which moves
 * the shared cursor currentEntry. TrackImpression and TrackClick report an entry to analytics and
 * then call its beacons. A separate short list holds entries set aside for notifications.
 */
using System.Collections;
using System.Xml;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>
/// The process-wide cross-promotion feed: filled once at start-up from numbered settings variables or a
/// promo server's XML, handed out in rotation (a realtime entry first, when one comes), with impressions
/// and clicks tracked.
/// </summary>
public static class CrossPromoData
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public const int MAX_NOTIFICATIONS = 1;
    /// <summary>
    /// Put in front of a bare picture name by ProcessTileValue and cut off again by
    /// CrossPromoEntry.GetTrackingName, so the download address and the reported name both depend
    /// on it.
    /// </summary>
    public const string TILE_PREFIX = "https://promo.coaster-game.example/cp/img/";
    public const string GooglePlayDetails = "https://play.google.com/store/apps/details";
    public const string AppStoreApp = "https://apps.apple.com/app/apple-store/id";
    /// <summary>Our provider number in the App Store's campaign links.</summary>
    public const string AppStoreProvider = "0";
    /// <summary>The largest promo server answer read, in bytes.</summary>
    public const long MaxFeedBytes = 1024 * 1024;

    public static List<CrossPromoEntry> entries = new();
    /// <summary>
    /// Index of the entry to hand out next; GetNextFeedCrossPromo sets it back to 0 if it lies
    /// outside the list.
    /// </summary>
    public static int currentEntry;
    public static List<CrossPromoEntry> pendingNotifications = new();
    public static IRealTimeTarrowProvider realtimeProvider = new PubnativeRT();
#pragma warning restore IDE1006

    public static int InitCount { get; private set; }

    /// <summary>True while the promo server's answer is awaited.</summary>
    public static bool Filling { get; private set; }

    /// <summary>
    /// The lists are replaced, not cleared, so a list obtained earlier from GetPendingNotifications
    /// keeps its content but is no longer the one in use here.
    /// </summary>
    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        InitCount = 0;
        Filling = false;
        entries = new List<CrossPromoEntry>();
        currentEntry = 0;
        pendingNotifications = new List<CrossPromoEntry>();
        realtimeProvider = new PubnativeRT();
    }

    /// <summary>
    /// An empty variable counts as missing; the numbered loop in InitCrossPromos relies on this to
    /// end.
    /// </summary>
    private static string? Variable(string name) =>
        QvApi.Settings.GetVariable(name) is { Length: > 0 } v ? v : null;

    /// <summary>
    /// A case-sensitive substring test, so a longer mode text that contains "ordered" also counts.
    /// </summary>
    private static bool Ordered => (Variable("qv_promo_mode") ?? "").Contains("ordered", StringComparison.Ordinal);

    /// <summary>Fills the feed; <paramref name="completed"/> receives how many entries were added.</summary>
    public static void InitCrossPromos(Action<int>? completed)
    {
        InitCount++;
        // With a server address set, the numbered variables are not read, even if the server
        // delivers nothing.
        if (Variable("qv_promo_server") is not null)
        {
            LoadTarrowServerEntries(n =>
            {
                // Here n counts only this answer's entries, and n >= 2 guarantees that the list is
                // not empty when the random start is drawn.
                if (n >= 2 && !Ordered) currentEntry = GameRandom.Range(0, entries.Count);
                completed?.Invoke(n);
            });
            return;
        }
        int added = 0;
        // Stops at the first missing or empty number: with 1, 2 and 4 set, 4 is not read. A line
        // that AddData refuses does not stop the loop, it is just not counted.
        for (int k = 1; Variable("qv_promo_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } line; k++)
            if (AddData(line, "")) added++;
        if (!Ordered && entries.Count >= 2) currentEntry = GameRandom.Range(0, entries.Count);
        completed?.Invoke(added);
    }

    private static void LoadTarrowServerEntries(Action<int> completed)
    {
        string url = GetUrlWithParameters(Variable("qv_promo_server") ?? "");
        var host = QvApi.Instance;
        // The host object runs the coroutine. Without one the caller still gets its answer, 0
        // entries, and Filling stays false.
        if (host == null)
        {
            completed(0);
            return;
        }
        // Set before the coroutine starts and cleared before completed runs, so the callback
        // already sees the feed as settled.
        Filling = true;
        host.StartCoroutine(_FetchTarrowAsync(url, n =>
        {
            Filling = false;
            completed(n);
        }));
    }

    private static IEnumerator _FetchTarrowAsync(string url, Action<int> completed)
    {
        // Disposed when the iterator ends, so the text has to be read before that. Each way out
        // after the request calls completed once, which is what clears Filling.
        using var request = WebRequest.Get(url, MaxFeedBytes);
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            Debug.LogWarning($"[quorvex] tarrow data not loaded: {request.error}");
            completed(0);
            yield break;
        }
        completed(AddTarrowEntries(request.text));
    }

    /// <summary>Adds the entries of a promo server answer; returns how many were accepted.</summary>
    public static int AddTarrowEntries(string xmlData)
    {
        System.Xml.Linq.XDocument doc;
        try
        {
            doc = QvApi.ParseXml(xmlData);
        }
        catch (XmlException)
        {
            // An empty document has no root, so malformed XML takes the same warning and 0 result
            // as a wrong root element.
            doc = new System.Xml.Linq.XDocument();
        }
        if (doc.Root is null || doc.Root.Name.LocalName != "ads")
        {
            Debug.LogWarning("[quorvex] tarrow data invalid!");
            return 0;
        }
        int count = 0;
        foreach (var ad in doc.Root.Elements("ad"))
        {
            string At(string name) => ad.Attribute(name)?.Value ?? "";
            string[] rest = [At("image"), At("url"), At("hint"), At("customer"), At("appid")];
            // Only the title is cleaned: a comma elsewhere would shift the later fields of the line.
            if (rest.Any(f => f.Contains(',', StringComparison.Ordinal)))
            {
                Debug.LogWarning($"[quorvex] tarrow entry skipped: a comma in its image, url, hint, customer or appid ({At("title")})");
                continue;
            }
            // Rebuilds the field order that AddData splits: title, image, url, hint, customer,
            // appid. A title "Race,Win" becomes "Race Win", which keeps the positions right. The
            // VR target travels separately because the line has no field for it.
            string line = string.Join(",", [At("title").Replace(',', ' '), .. rest]);
            if (AddData(line, At("vr"))) count++;
        }
        return count;
    }

    /// <summary>Adds one feed line unless it is for this app, an installed app or another VR system.</summary>
    public static bool AddData(string data, string vrTarget)
    {
        var fields = data.Split(',');
        // Title, tile and link are required; hint, customer and app id may be missing and then
        // become empty.
        if (fields.Length < 3) return false;
        string own = QvApi.Settings.GetAppID();
        string title = fields[0], tile = fields[1], link = fields[2];
        if (link == own) return false;
        string hint = fields.Length > 3 ? fields[3] : "";
        string customer = fields.Length > 4 ? fields[4] : "";
        string appId = fields.Length > 5 ? fields[5] : "";
        if (appId == own) return false;
        // Placeholders are filled in now, when the entry is added, so a later change of a value
        // such as the advertising id does not reach stored entries.
        string tileUrl = GetUrlWithParameters(ProcessTileValue(tile));
        string linkUrl = GetUrlWithParameters(ProcessLinkValue(link, customer.Length > 0));
        // A link that is not a web address is a store id, so it doubles as the app id. For
        // "Race,race.png,com.a.race" the installed check therefore tests "com.a.race".
        if (!link.StartsWith("http", StringComparison.Ordinal) && appId.Length == 0) appId = link;
        if (appId.Length > 0 && NativeUtils.IsPackageInstalled(appId)) return false;
        if (vrTarget.Length > 0)
        {
            var vr = QvApi.VR;
            // Without a VR system the active name is empty, so an entry with a VR target is
            // refused. Lines from the settings pass no target and skip this test.
            string active = vr != null ? vr.vrSystem : "";
            if (!string.Equals(vrTarget.ToLowerInvariant(), active.ToLowerInvariant(), StringComparison.Ordinal)) return false;
        }
        entries.Add(new CrossPromoEntry(title, tileUrl, linkUrl, hint, customer, appId, true));
        return true;
    }

    /// <summary>
    /// An empty tile gives the bare prefix, not an empty string.
    /// </summary>
    public static string ProcessTileValue(string tile) => tile.StartsWith("http", StringComparison.Ordinal) ? tile : TILE_PREFIX + tile;

    /// <summary>
    /// Full web links pass unchanged; anything else is taken as a store id and gets the campaign
    /// parameters of the build's target store.
    /// </summary>
    public static string ProcessLinkValue(string link, bool customerCampaign)
    {
        if (link.StartsWith("http", StringComparison.Ordinal)) return link;
        var store = QvApi.Settings.GetTargetStore();
        if (store is TargetStore.AppStore or TargetStore.AppStoreTV)
            return AppStoreApp + link + "?pt=" + AppStoreProvider + "&mt=8&ct=" + GetSource(customerCampaign);
        // The separators inside referrer are written as %3D and %26 so that the store sees one
        // referrer value instead of several parameters of its own. CrossPromoEntry.GetLink
        // searches for the exact text "utm_campaign%3D", so the two must change together.
        return GooglePlayDetails + "?id=" + link + "&referrer=utm_source%3D" + GetSource(customerCampaign)
            + "%26utm_medium%3Dtile%26utm_term%3Dtitle%26utm_content%3Dtile%26utm_campaign%3D" + GetCampaign(customerCampaign);
    }

    /// <summary>
    /// For our own campaigns this is the last part of the app id: "com.studio.racer" gives "racer",
    /// and an id without a dot is used whole.
    /// </summary>
    public static string GetSource(bool customerCampaign)
    {
        if (customerCampaign) return "apptiles";
        string id = QvApi.Settings.GetAppID();
        int dot = id.LastIndexOf('.');
        return dot >= 0 ? id[(dot + 1)..] : id;
    }

    /// <summary>
    /// A customer's campaign carries this app's short name, since its source is already the fixed
    /// "apptiles". Otherwise the build profile's name is used without spaces, hyphens and
    /// underscores: "Play Store-Free" gives "playstorefree".
    /// </summary>
    public static string GetCampaign(bool customerCampaign)
    {
        if (customerCampaign) return GetSource(false);
        string name = QvApi.Settings.BuildProfile?.name ?? "";
        var kept = new string(name.ToLowerInvariant().Where(c => c is not (' ' or '-' or '_')).ToArray());
        return WebRequest.EscapeURL(kept);
    }

    /// <summary>The system language's English name in lower case; empty when the platform does not know it.</summary>
    private static string Language()
    {
        string lang = Application.systemLanguage ?? "";
        return lang is "" or "Unknown" or "Invariant" ? "" : lang.ToLowerInvariant();
    }

    public static string GetUrlWithParameters(string url)
    {
        var settings = QvApi.Settings;
        (string Key, Func<string> Value)[] table =
        [
            ("@@aid@@", () => QvApi.adID ?? ""),
            ("@@did@@", () => SystemInfo.deviceUniqueIdentifier),
            ("@@ua@@", () => SystemInfo.deviceModel),
            ("@@lang@@", Language),
            ("@@device@@", () => "android"),
            ("@@appid@@", settings.GetAppID),
            ("@@version@@", settings.GetAppVersion),
            ("@@devicetype@@", () => settings.GetDeviceType().ToString().ToLowerInvariant()),
            ("@@os@@", () => SystemInfo.operatingSystem),
            ("@@var@@", () => Variable("qv_promo_var") ?? ""),
        ];
        foreach (var (key, value) in table)
            if (url.Contains(key, StringComparison.Ordinal)) url = url.Replace(key, WebRequest.EscapeURL(value()), StringComparison.Ordinal);
        return url;
    }

    /// <summary>Answers one entry: a realtime one when it comes, else the next of the feed.</summary>
    public static void LoadCrossPromo(Action<CrossPromoEntry>? succeeded, Action<string>? failed)
    {
        // The provider's failure reason is dropped, because a failure there only means that the
        // feed is tried. The caller hears of a failure only when the feed is empty too.
        realtimeProvider.LoadAd(entry => succeeded?.Invoke(entry), _ =>
        {
            var next = GetNextFeedCrossPromo();
            if (next is null) failed?.Invoke("No promo");
            else succeeded?.Invoke(next);
        });
    }

    public static CrossPromoEntry? GetNextFeedCrossPromo()
    {
        if (entries.Count == 0) return null;
        if (currentEntry < 0 || currentEntry >= entries.Count) currentEntry = 0;
        var entry = entries[currentEntry];
        // Wraps at the end: with 3 entries and the cursor at 2, entry 2 is returned and the cursor
        // becomes 0.
        currentEntry = (currentEntry + 1) % entries.Count;
        return entry;
    }

    public static void TrackImpression(CrossPromoEntry entry) => Track("tarrow.impression", entry, entry.impressionBeacons);

    public static void TrackClick(CrossPromoEntry entry) => Track("tarrow.click", entry, entry.clickBeacons);

    /// <summary>
    /// The event is sent even when there are no beacons or no host to run them. An empty customer
    /// is reported as "crosspromo", which marks our own campaigns.
    /// </summary>
    private static void Track(string eventName, CrossPromoEntry entry, List<string> beacons)
    {
        var vr = QvApi.VR;
        QvApi.Analytics.TrackEvent(eventName, new Dictionary<string, object>
        {
            ["customer"] = string.IsNullOrEmpty(entry.customer) ? "crosspromo" : entry.customer,
            ["title"] = entry.GetTrackingName(),
            ["vrEnabled"] = vr != null && vr.IsVREnabled(),
            ["scene"] = SceneManager.GetActiveScene().name,
        });
        // The coroutine gets its own copy, since changing a list while it is being enumerated
        // would throw.
        if (beacons.Count > 0 && QvApi.Instance is { } host) host.StartCoroutine(CallBeacons(beacons.ToList()));
    }

    /// <summary>
    /// Calls the beacons one after another. The results are not looked at, so a failed request does
    /// not hold back the next one.
    /// </summary>
    private static IEnumerator CallBeacons(List<string> beacons)
    {
        foreach (var beacon in beacons)
        {
            // A beacon is an address of the web: nothing local is read for it.
            if (!Uri.TryCreate(beacon, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Debug.LogWarning($"[quorvex] beacon refused: '{beacon}' is not an http or https address");
                continue;
            }
            using var request = WebRequest.Get(beacon, 64 * 1024);
            yield return request.SendWebRequest();
        }
    }

    /// <summary>Opens a promoted app's address; only addresses the system may open get through.</summary>
    public static void OpenCrossPromo(string url, string customerTag) => Application.OpenURL(url);

    /// <summary>
    /// Does nothing when the slots are full or the entry is already waiting; entries are compared
    /// by reference.
    /// </summary>
    public static void AddForNotification(CrossPromoEntry entry)
    {
        if (HasNotificationSlots() && !pendingNotifications.Contains(entry)) pendingNotifications.Add(entry);
    }

    public static bool HasNotificationSlots() => pendingNotifications.Count < MAX_NOTIFICATIONS;
    /// <summary>
    /// Returns the live list, so ClearPendingNotifications also empties what the caller holds.
    /// </summary>
    public static List<CrossPromoEntry> GetPendingNotifications() => pendingNotifications;
    public static void ClearPendingNotifications() => pendingNotifications.Clear();
}
