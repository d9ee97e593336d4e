/*
 * Fills a billboard in the scene with an ad from one of several competing providers. Start decides
 * by showMode when to load; each route ends in LoadBillboard, which runs the load coroutine once.
 * That coroutine collects the providers' prices, sorts them into _ordered, and tries them one
 * after another until one reports success. The overlays and the On... events follow its progress,
 * ending in either OnAdReady with a tracked impression or OnAdFailed.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>
/// An in-scene billboard: asks its providers for their price, then for an ad in price order until one delivers.
/// Hidden when ads are off.
/// </summary>
public sealed class BillboardAd : Behaviour
{
    public const int ImpressionType = 7;

#pragma warning disable IDE1006 // named as the framework's design names them
    public ShowBillboard showMode = ShowBillboard.Start;
    public float delay = 1f;
    public float distance = 50f;
    public string placementTag = "billboard";
    public bool staticObject = true;
    public bool allowVideo = true;
    public bool allowInteraction = true;
    public Transform? loadingOverlay;
    public Transform? adLabelOverlay;
    public EventList OnStart = new();
    public EventList OnLoading = new();
    public EventList OnAdReady = new();
    public EventList OnAdFailed = new();
    public bool adMixSnapToParent = true;
    public string adMixImage = "";
    public string adMixVideo = "";
    public bool enableAfterAlign = true;
    public Transform? rootProviders;
    public List<BillboardAdProvider> providers = new();
    /// <summary>
    /// Never cleared, so a billboard loads at most once in its life, even after a failure.
    /// </summary>
    private bool _loadCalled;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        foreach (var child in transform)
            if (child.name == "@@editor@@") child.gameObject.SetActive(false);
        if (adLabelOverlay != null) adLabelOverlay.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        OnStart.Invoke();
        // A mode without a case here loads nothing by itself and waits for a call to
        // LoadBillboard.
        switch (showMode)
        {
            case ShowBillboard.Start:
                LoadBillboard();
                break;
            case ShowBillboard.Delay:
                if (delay > 0f) StartCoroutine(LoadAfterDelay());
                else LoadBillboard();
                break;
            case ShowBillboard.Distance:
                // Without a main camera at this moment the distance mode never starts watching,
                // and only a manual call can load the billboard.
                var cam = Camera.main;
                if (cam != null) StartCoroutine(LoadWhenNear(cam.transform));
                break;
        }
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        LoadBillboard();
    }

    private IEnumerator LoadWhenNear(Transform cam)
    {
        // Measured again each frame; a distance exactly equal to the limit already counts as near.
        // If the camera is destroyed meanwhile, the wait ends without a load.
        while (cam != null && Vector3.Distance(transform.position, cam.position) > distance)
            yield return new WaitForEndOfFrame();
        if (cam != null) LoadBillboard();
    }

    /// <summary>Starts the load; for manual billboards. A second call does nothing.</summary>
    public void LoadBillboard()
    {
        if (_loadCalled) return;
        StartCoroutine(_LoadBillboard());
    }

    public bool IsLoadCalled => _loadCalled;

    private IEnumerator _LoadBillboard()
    {
        _loadCalled = true;
        OnLoading.Invoke();
        if (loadingOverlay != null) loadingOverlay.gameObject.SetActive(true);
        string winner = "";
        // An empty placement fails before a provider is asked, so no Init runs.
        if (string.IsNullOrEmpty(placementTag))
        {
            Debug.LogError("Billboard Placement not set");
            if (loadingOverlay != null) loadingOverlay.gameObject.SetActive(false);
            OnAdFailed.Invoke();
            yield break;
        }

        // Overwrites a value assigned beforehand; the providers are always taken from this
        // object's own children.
        rootProviders = GetRootProviders();
        if (rootProviders != null)
        {
            foreach (var child in rootProviders)
            {
                var provider = child.GetComponent<BillboardAdProvider>();
                if (provider == null) continue;
                int cpm = provider.Init(this);
                // Zero is a valid price and takes part; only a negative one declines.
                if (cpm >= 0) AddToList(provider, cpm);
            }
        }

        bool label = true;
        bool delivered = false;
        // Walks a copy, since the loop can span many frames and a change to _ordered would break a
        // live enumeration.
        foreach (var provider in _ordered.Select(p => p.Provider).ToList())
        {
            var name = provider.GetProviderName();
            Debug.Log("Loading... " + name);
            // Set before LoadAd because the callback may arrive before that call returns, in which
            // case the wait below is skipped. A provider has to call back even on failure, or the
            // billboard stays in that wait.
            bool loading = true;
            provider.LoadAd(ok =>
            {
                if (ok)
                {
                    delivered = true;
                    winner = name;
                    // The label choice belongs to the provider that delivered; it is applied only
                    // after the loading overlay is hidden.
                    label = provider.RequiresAdLabel();
                }
                loading = false;
                Debug.Log("... " + name + " Done [" + (ok ? "OK]" : "NoAd]"));
            });
            while (loading && !delivered) yield return new WaitForEndOfFrame();
            if (delivered) break;
        }

        if (loadingOverlay != null) loadingOverlay.gameObject.SetActive(false);
        if (delivered)
        {
            if (adLabelOverlay != null) adLabelOverlay.gameObject.SetActive(label);
            OnAdReady.Invoke();
            QvApi.Analytics.TrackAdImpression(winner, ImpressionType, true, null);
        }
        else
        {
            OnAdFailed.Invoke();
        }
    }

    /// <summary>
    /// Kept in step with the public providers list: AddToList inserts into both at the same index,
    /// so that list must start empty.
    /// </summary>
    private readonly List<(BillboardAdProvider Provider, int Cpm)> _ordered = new();

    // Highest price first; among equal prices the earlier child stays ahead.
    private void AddToList(BillboardAdProvider provider, int cpm)
    {
        // Inserts before the first strictly lower price. Prices 5, 8, 5 in child order give 8,
        // first 5, second 5.
        int at = _ordered.FindIndex(p => p.Cpm < cpm);
        if (at < 0) at = _ordered.Count;
        _ordered.Insert(at, (provider, cpm));
        providers.Insert(at, provider);
    }

    // The child named "Providers"; without one the last child serves.
    private Transform? GetRootProviders()
    {
        // No children means no providers, which ends in OnAdFailed. The name must match exactly
        // and only direct children are searched.
        if (transform.childCount == 0) return null;
        foreach (var child in transform)
            if (child.name == "Providers") return child;
        return transform.GetChild(transform.childCount - 1);
    }

    public void EditorQuickAlign() { }
    public void EditorFinalize() { }
    public GameObject? GetAdMixPlacementReference(string name) => null;
}
