/*
 * Asks the service for a set of promotions, then prepares one entry at a time and hands out the
 * one that is ready. LoadPromos filters and weights the reply; Prepare then draws an entry,
 * resolves a dynamic one with a second request, downloads its pictures and stores it in _cpCached.
 * DisplayCachedPromo returns that entry and starts the next Prepare, so a caller gets the result
 * of earlier work. _loading marks a set request or a preparation under way, and _cached stays true
 * from the first ready entry on.
 */
using System.Collections;
using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>
/// Our service's cross-promotion: loads this app's set, drops installed apps and this app, weights the rest,
/// and keeps one random entry with its pictures ready; impressions and clicks go back to the service.
/// </summary>
public sealed class CrossPromoService : BcApiClientBase
{
    public const string ServiceId = "crosspromo";
    /// <summary>The most times one entry may take part in the pick, whatever the set asks.</summary>
    public const int MaxInstances = 10;
    public const int Attempts = 3;

#pragma warning disable IDE1006 // named as the framework's design names them
    private CrossPromoSet? _set;
    private CrossPromoItem _cpCached = new();
    private bool _cached;
    private bool _loading;
    private Sprite? _spriteWorker;
    private CrossPromoItem? _cpWorker;
#pragma warning restore IDE1006

    internal CrossPromoSet? Set => _set;

    protected override void Start()
    {
        serviceId = ServiceId;
        LoadPromos();
    }

    public bool IsLoading() => _loading;
    public bool IsPromoReady() => _cached;

    public void LoadPromos()
    {
        if (_loading) return;
        serviceId = ServiceId;
        _loading = true;
        SendApiRequest<CrossPromoSet>("StartSession", set =>
        {
            FilterAndWeight(set);
            _set = set;
            // Cleared before Prepare starts, because a first attempt gives up while _loading is
            // set.
            _loading = false;
            StartCoroutine(Prepare(Attempts, false));
        }, error =>
        {
            // With no set, the next Prepare calls LoadPromos again, so a later display request
            // also retries the load.
            _set = null;
            _loading = false;
            Debug.LogError(error.message);
        });
    }

    private void FilterAndWeight(CrossPromoSet set)
    {
        set.items ??= new List<CrossPromoItem>();
        set.items.RemoveAll(i => i is null);
        // Runs backwards so that a removal doesn't shift entries still to be checked.
        for (int i = set.items.Count - 1; i >= 0; i--)
            if (IsInstalled(set.items[i].bcAppid, set.items[i].storeAppId)) set.items.RemoveAt(i);
        // Collected apart because a list can't grow while it is being enumerated. Counting starts
        // at 1 as the entry is already in the set: instances 3 adds two references, 25 is capped
        // at ten in total, and 0 or less still leaves one.
        var extra = new List<CrossPromoItem>();
        foreach (var item in set.items)
            for (int k = 1; k < Math.Min(item.instances, MaxInstances); k++) extra.Add(item);
        set.items.AddRange(extra);
    }

    public bool IsInstalled(string? bcAppId, string? storeAppId)
    {
        // An entry without an app id counts as not installed and stays in the set; this app's own
        // id counts as installed, which drops it.
        if (string.IsNullOrEmpty(bcAppId)) return false;
        if (bcAppId == GetAppId()) return true;
        return AndroidNative.IsAppInstalled(storeAppId ?? "");
    }

    private IEnumerator Prepare(int attempts, bool isRetry)
    {
        // A retry comes in with _loading still set by the attempt before it, so only fresh calls
        // are turned away.
        if (_loading && !isRetry) yield break;
        // Attempts count down 3, 2, 1; the call with 0 gives up and leaves any earlier cached
        // entry in place.
        if (attempts <= 0)
        {
            _loading = false;
            _cpWorker = null;
            yield break;
        }
        if (_set is null)
        {
            LoadPromos();
            yield break;
        }
        if (_set.items.Count == 0) yield break;
        _loading = true;
        // Weighted entries are repeated references to one object, so the draw is copied before
        // pictures are put on it.
        _cpWorker = _set.items[GameRandom.Range(0, _set.items.Count)].Copy();
        if (_cpWorker.placementType == CrossPromoItem.Dynamic)
        {
            // Emptied so that it shows below whether a usable entry came back: a failed request,
            // an installed app or a reply without adDevId all leave it empty and lead to a retry.
            _cpWorker.adDevId = "";
            bool answered = false;
            SendApiRequest<CrossPromoItem>("DynamicAd", item =>
            {
                if (item is not null && !IsInstalled(item.bcAppid, item.storeAppId)) _cpWorker = item.Copy();
                answered = true;
            }, _ => answered = true);
            while (!answered) yield return new WaitForEndOfFrame();
            if (string.IsNullOrEmpty(_cpWorker.adDevId))
            {
                yield return new WaitForSecondsRealtime(0.5f);
                StartCoroutine(Prepare(attempts - 1, true));
                yield break;
            }
        }
        var worker = _cpWorker;
        yield return Picture(worker.imageUrl, s => worker.imageSprite = s);
        yield return Picture(worker.imageEffectUrl, s => worker.imageEffectSprite = s);
        yield return Picture(worker.imageOverlayUrl, s => worker.imageOverlaySprite = s);
        // One picture is enough to replace the cached entry; with none, the earlier one stays.
        if (worker.imageSprite != null || worker.imageEffectSprite != null || worker.imageOverlaySprite != null)
        {
            _cpCached = worker;
            _cached = true;
        }
        _loading = false;
        _cpWorker = null;
    }

    private IEnumerator Picture(string? url, Action<Sprite?> store)
    {
        // Cleared first, so a failed download stores null and not the previous picture.
        _spriteWorker = null;
        if (string.IsNullOrEmpty(url)) yield break;
        bool done = false;
        SendImageRequestAsSprite(url, s => { _spriteWorker = s; done = true; }, _ => done = true);
        while (!done) yield return null;
        store(_spriteWorker);
    }

    /// <summary>Hands out the ready entry (reporting its impression) and starts preparing the next; none before the first is ready.</summary>
    public CrossPromoItem? DisplayCachedPromo()
    {
        if (_cached)
        {
            // The entry remains cached until a preparation replaces it, so quick repeated calls
            // can return the same one.
            var shown = _cpCached;
            Report("TrackImpression", shown);
            StartCoroutine(Prepare(Attempts, false));
            return shown;
        }
        StartCoroutine(Prepare(Attempts, false));
        return null;
    }

    public void ClickPromo(CrossPromoItem? item)
    {
        if (item is null || string.IsNullOrEmpty(item.clickUrl)) return;
        Report("TrackClick", item);
        StartCoroutine(OpenAfterReport(item.clickUrl));
    }

    private static IEnumerator OpenAfterReport(string url)
    {
        for (int i = 0; i < 3; i++) yield return new WaitForEndOfFrame();
        Application.OpenURL(url);
    }

    private void Report(string path, CrossPromoItem item)
    {
        var p = new Dictionary<string, string>();
        AddCpParameters(item, p);
        SendApiRequest(path, p, null, null);
    }

    public void AddCpParameters(CrossPromoItem item, Dictionary<string, string> p)
    {
        p.Add("campaign", item.campaign ?? "");
        p.Add("creative", item.creative ?? "");
        // The invariant culture keeps the decimal point, so 1.5 is never sent as "1,5".
        p.Add("cpm", item.cpm.ToString(CultureInfo.InvariantCulture));
        p.Add("medium", item.medium ?? "");
        p.Add("ad-devid", item.adDevId ?? "");
        p.Add("cp-appid", item.bcAppid ?? "");
        p.Add("cp-store-appid", item.storeAppId ?? "");
    }
}
