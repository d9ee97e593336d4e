/*
 * Works out whether a scenery is open to the player each time the tile is enabled, then handles
 * buying and choosing it. OnEnable looks up the managers and sets the lock and the price that
 * ClickUnlock later pays. ClickSelect reaches Choose directly or through a download, and Update
 * reads the builder's current scenery to move the highlight.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Builder;

/// <summary>A scenery's tile: locked below its level unless owned; a click chooses it, after its download.</summary>
public sealed class UISceneryTemplateItem : Behaviour
{
    public string sceneryID = "";
    public GameObject? highlightSelected;
    public GameObject? rootLocked;
    public Text? txtUnlockPrice;
    public Text? txtRequiredXp;
    public int price;

    private BuilderManager? _bm;
    private AssetDownloadManager? _adm;
    private Button? _button;

    /// <summary>
    /// The lock is kept only as rootLocked's active state, so without that object this returns
    /// false.
    /// </summary>
    public bool IsLocked() => rootLocked != null && rootLocked.activeSelf;

    protected override void OnEnable()
    {
        _bm = FindObjectOfType<BuilderManager>();
        _adm = FindObjectOfType<AssetDownloadManager>();
        _button = GetComponent<Button>();
        if (string.IsNullOrEmpty(sceneryID)) sceneryID = gameObject.name;
        if (_bm == null) return;
        int required = _bm.GetSceneryRequiredXp(sceneryID);
        // With 5 required, level 3 is locked unless the licence is held; level 5 is open.
        bool locked = WUXO.xpLevel < required && !_bm.HasContentLicense(sceneryID);
        rootLocked?.SetActive(locked);
        if (_button != null) _button.interactable = !locked;
        // Set before the early return, so price is filled for open tiles too.
        price = _bm.GetSceneryUnlockPrice(sceneryID);
        if (!locked) return;
        if (txtUnlockPrice != null) txtUnlockPrice.text = price.ToString(CultureInfo.InvariantCulture);
        if (txtRequiredXp != null) txtRequiredXp.text = "XP LEVEL: " + required.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (highlightSelected == null || _bm == null) return;
        bool on = sceneryID.ToLowerInvariant() == _bm.GetScenery().ToLowerInvariant();
        if (highlightSelected.activeSelf != on) highlightSelected.SetActive(on);
    }

    public void ClickUnlock()
    {
        // UIBuilderManager switches the currency object off at times, such as during the tutorial,
        // so inactive objects must be searched.
        var currency = FindObjectOfType<UICurrencyManager>(includeInactive: true);
        currency?.PurchaseContent(sceneryID, price, _ =>
        {
            // Opens the tile at once, without waiting for the next OnEnable.
            rootLocked?.SetActive(false);
            if (_button != null) _button.interactable = true;
        }, error => Debug.LogError(error.error));
    }

    public void ClickSelect()
    {
        if (_bm == null) return;
        var bm = _bm;
        string bundle = bm.GetSceneryAssetBundleUrl(sceneryID);
        if (string.IsNullOrEmpty(bundle))
        {
            Choose(bm);
            return;
        }
        _adm?.DownloadAdditional(bundle, ok =>
        {
            // A failed download leaves the current scenery in place.
            if (ok) Choose(bm);
        });
    }

    private void Choose(BuilderManager bm)
    {
        bm.SetScenery(sceneryID);
        bm.ShowScenery(true);
    }
}
