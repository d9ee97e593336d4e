/*
 * Runs the scenery editor: ShowSceneryEditor swaps the track panels for the scenery ones, loads
 * the content licences if needed and fills the lists of packs and of the ride's props. Choosing a
 * pack lists its props; choosing one of those adds a copy to the ride at once and opens the
 * inspector, where it is confirmed or cancelled. Tiles are cloned from template objects that are
 * hidden again afterwards. The ride's prop tiles carry list indexes, so that list is refilled when
 * a prop is confirmed or removed.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>The scenery and prop editor: scenery tiles, content packs with their locks, the ride's props, the tip.</summary>
public sealed partial class UIBuilderManager
{
    /// <summary>
    /// Holds 1 once the scenery was opened with its licences loaded or the tip was skipped;
    /// TryShowSceneryTip reads it.
    /// </summary>
    public const string SceneryViewedKey = "scenery_viewed";
    public const string FailedToLoadSceneries = "Failed to load sceneries. Please connect to Internet.";

#pragma warning disable IDE1006 // named as the builder's design names them
    public GameObject? rootScenery, rootSceneryLoading, rootScenerySelector;
    public GameObject? rootPropSelect, rootCurrentProps, rootPackIsLocked, buttonCancelAddProp;
    public Text? txtPricePack, txtPackUnlocksAt;
    public UIContentPackTile? templateContentPack;
    public UIPropTile? templatePropTileAdd, templatePropTileInstance;
#pragma warning restore IDE1006

    /// <summary>
    /// The pack whose props are listed now; ClickUnlockPack buys this one.
    /// </summary>
    private WUXO_CONTENT_PACK? _lastSelectedPack;

    public WUXO_CONTENT_PACK? GetLastSelectedPack() => _lastSelectedPack;

    private void SceneryFrame(WUXViewMode mode)
    {
        // Outside the editor view, or with scenery closed, the two panels are left as they are.
        if (mode != WUXViewMode.Editor || _bm == null || !_bm.IsShowingScenery()) return;
        bool inspecting = IsInspectingObject();
        Show(rootScenerySelector, !inspecting);
        Show(rootCurrentProps, !inspecting);
    }

    /// <summary>
    /// Without a download manager there is nothing to wait for, so the ride counts as ready.
    /// </summary>
    private bool IsReadyToRide() => context?.Downloads is not { } downloads || downloads.IsReadyToRide();

    // ---- Opening and closing ----

    public void ClickScenery() => ShowSceneryEditor(true);

    public void ClickDoneScenery() => ShowSceneryEditor(false);

    public void ShowSceneryEditor(bool on)
    {
        Show(rootEditTracks, !on);
        Show(rootEditDetails, !on);
        if (on) Show(rootScenery, true);
        Show(rootPropSelect, false);
        if (on)
        {
            // The tip pointed here: it has done its work.
            Show(rootSceneryTip, false);
            LoadOwnedContent();
            FillPackTiles();
            FillCurrentPropList();
            Show(buttonCancelAddProp, false);
        }
        else
        {
            // Leaving also ends any inspection, so neither the camera's inspection nor the prop
            // panel outlasts the editor.
            ClearInspectObject();
            Show(rootScenery, false);
        }
        _bm?.ShowScenery(on);
    }

    private void LoadOwnedContent()
    {
        // A list that is not null was loaded earlier and is used as it is. The scenery is marked
        // as viewed only here or after a successful refresh, so a failed load leaves the tip due.
        if (WUXO.contentLicenses != null)
        {
            MarkSceneryViewed();
            return;
        }
        Show(rootSceneryLoading, true);
        WUXO.RefreshContentLicenses(() =>
        {
            Show(rootSceneryLoading, false);
            // Off and on again: each scenery tile works out its lock anew.
            Show(rootScenerySelector, false);
            Show(rootScenerySelector, true);
            MarkSceneryViewed();
        }, _ =>
        {
            Show(rootSceneryLoading, false);
            // Without licences the locks can't be worked out, so the editor closes again and the
            // toast says why.
            ShowSceneryEditor(false);
            UIUtil.ShowToastMessage(FailedToLoadSceneries);
        });
    }

    private static void MarkSceneryViewed()
    {
        Preferences.SetInt(SceneryViewedKey, 1);
        Preferences.Save();
    }

    // ---- Packs and their props ----

    private void FillPackTiles()
    {
        // The template's own active flag tells whether the tiles exist: it is switched off once
        // they are made, so later openings return here and don't add them twice.
        if (templateContentPack == null || !templateContentPack.gameObject.activeSelf) return;
        var parent = templateContentPack.transform.parent;
        UIContentPackTile? first = null;
        foreach (var pack in WUXO.contentDB.propPacks)
        {
            var copy = Instantiate(templateContentPack.gameObject, parent).GetComponent<UIContentPackTile>()!;
            copy.gameObject.name = "pack_" + pack.packId;
            copy.Attach(pack);
            first ??= copy;
        }
        // An empty catalogue has no first tile, and then nothing is clicked.
        first?.ClickPack();
        // Hidden last, because clones made from an inactive template would start inactive.
        templateContentPack.gameObject.SetActive(false);
    }

    public void OnClickContentPack(WUXO_CONTENT_PACK pack)
    {
        if (templatePropTileAdd != null)
        {
            ClearAfterTemplate(templatePropTileAdd.transform);
            templatePropTileAdd.gameObject.SetActive(true);
            foreach (var prop in pack.props)
            {
                var copy = Instantiate(templatePropTileAdd.gameObject, templatePropTileAdd.transform.parent);
                copy.name = "prop_" + prop.propId;
                // The -1 stands where a ride prop has its list index: this prop comes from the
                // catalogue and is not on the ride.
                copy.GetComponent<UIPropTile>()!.Attach(prop, -1);
                copy.SetActive(true);
            }
            templatePropTileAdd.gameObject.SetActive(false);
        }
        // Either condition is enough. A pack that needs level 5 is open to a level 3 player who
        // holds its licence, and to anyone at level 5 without one.
        bool open = WUXO.xpLevel >= pack.requiredXp || (_bm != null && _bm.HasContentLicense(pack.packId));
        Show(rootPackIsLocked, !open);
        if (txtPricePack != null) txtPricePack.text = pack.unlockPrice.ToString(CultureInfo.InvariantCulture);
        if (txtPackUnlocksAt != null) txtPackUnlocksAt.text = "UNLOCKS AT XP LEVEL: " + pack.requiredXp.ToString(CultureInfo.InvariantCulture);
        _lastSelectedPack = pack;
    }

    public void ClickUnlockPack()
    {
        if (_lastSelectedPack is not { } pack || rootCurrencyManager == null) return;
        // After the purchase the same pack is selected again, so its lock is worked out with the
        // new licence. The pack is captured at the press, so choosing another one meanwhile
        // doesn't change what is shown as bought.
        rootCurrencyManager.PurchaseContent(pack.packId, pack.unlockPrice, _ => OnClickContentPack(pack), null);
    }

    public void FillCurrentPropList()
    {
        if (templatePropTileInstance == null || _bm == null) return;
        ClearAfterTemplate(templatePropTileInstance.transform);
        templatePropTileInstance.gameObject.SetActive(true);
        var props = _bm.GetPropConfigs();
        // Each tile keeps its index in the ride's list, so old tiles can't be reused after a
        // removal: with props 0, 1 and 2, removing 1 makes the last one 1. Three props end up in
        // the order template, 2, 1, 0.
        for (int i = 0; i < props.Count; i++)
        {
            var copy = Instantiate(templatePropTileInstance.gameObject, templatePropTileInstance.transform.parent);
            copy.name = "rideprop_" + i;
            copy.GetComponent<UIPropTile>()!.Attach(props[i], i);
            copy.SetActive(true);
            // Right behind the template: the newest reads first.
            copy.transform.SetSiblingIndex(1);
        }
        templatePropTileInstance.gameObject.SetActive(false);
    }

    /// <summary>
    /// Destroys every child of the template's parent except the one at index 0. The template must
    /// therefore be the first child, and nothing else that should last may share its parent.
    /// </summary>
    private static void ClearAfterTemplate(Transform template)
    {
        var parent = template.parent;
        if (parent == null) return;
        // Runs from the end, so a removal can't shift the children still to be visited.
        for (int i = parent.childCount - 1; i >= 1; i--) Destroy(parent.GetChild(i).gameObject);
    }

    // ---- Adding, inspecting and removing props ----

    public void ClickAddProp()
    {
        Show(rootPropSelect, true);
        Show(buttonCancelAddProp, true);
    }

    public void ClickCancelAddProp()
    {
        Show(rootPropSelect, false);
        Show(buttonCancelAddProp, false);
    }

    public void OnClickAddProp(WUXO_CONTENT_PROP prop)
    {
        if (_bm == null) return;
        // The ride keeps its own record: publishing marks it paid, never the catalogue's.
        _bm.AddProp(prop.Copy());
        _bm.RefreshScenery();
        Show(rootPropSelect, false);
        // Relies on AddProp putting the new prop at the end of the list: with four props after
        // adding, index 3 is inspected.
        InspectObject(_bm.GetPropConfigs().Count - 1, true);
    }

    public void InspectObject(int propIndex, bool isNew)
    {
        // Inspection belongs to the editor view; in other modes the request is dropped.
        if (_bm == null || _bm.GetViewMode() != WUXViewMode.Editor) return;
        // A prop not placed in the scene is shown in the panel without a camera orbit.
        if (_bm.GetPropInstance(propIndex) is { } instance) _cm?.ActivateObjectInspection(instance.gameObject);
        var inspector = context?.Inspector;
        if (isNew) inspector?.ActivateForNew(propIndex);
        else inspector?.ActivateForExisting(propIndex);
    }

    public void OnClickInspectProp(WUXO_CONTENT_PROP prop, int propIndex)
    {
        Show(rootPropSelect, false);
        Show(buttonCancelAddProp, false);
        InspectObject(propIndex, false);
    }

    public void OnClickConfirmProp(WUXO_CONTENT_PROP prop)
    {
        // The prop has been on the ride since OnClickAddProp, so confirming adds nothing; it only
        // brings the list up to date, closes the inspector and reports the event.
        FillCurrentPropList();
        ClearInspectObject();
        Show(buttonCancelAddProp, false);
        QvApi.Analytics.TrackEvent("wux_purchaseProp", new Dictionary<string, object> { ["content"] = prop.propId });
    }

    public void OnClickRemoveProp(int ndx, bool asCancel)
    {
        // Checked against the list as it is now, since the index was taken when the inspector
        // opened.
        if (_bm == null || ndx < 0 || ndx >= _bm.GetPropConfigs().Count) return;
        _bm.RemoveProp(ndx);
        _bm.RefreshScenery();
        // Must follow the removal, so that the tiles get the shifted indexes.
        FillCurrentPropList();
        // Cancelling a new prop returns the player to the picker to choose another; removing an
        // existing one goes back to the ride's list.
        if (asCancel)
        {
            Show(rootPropSelect, true);
            Show(buttonCancelAddProp, true);
        }
        else Show(buttonCancelAddProp, false);
        ClearInspectObject();
    }

    public void OnClickCloseInspector() => ClearInspectObject();

    /// <summary>
    /// Close does not call back into this class, so the inspector's buttons can lead here and then
    /// close the panel themselves without a loop.
    /// </summary>
    public void ClearInspectObject()
    {
        _cm?.CancelObjectInspection();
        context?.Inspector?.Close();
    }

    /// <summary>
    /// The camera answers this, not the inspector panel.
    /// </summary>
    public bool IsInspectingObject() => _cm != null && _cm.IsInspecting();

    // ---- The tip ----

    public void TryShowSceneryTip()
    {
        // A key that was never stored reads as 0, so the tip is due for a signed-in player until
        // the scenery has been viewed or the tip skipped.
        if (qvCloud.IsAuthenticated() && Preferences.GetInt(SceneryViewedKey, 0) == 0) Show(rootSceneryTip, true);
    }

    public void ClickSkipSceneryTip()
    {
        // The same flag that viewing the scenery sets, so a skipped tip doesn't come back.
        Preferences.SetInt(SceneryViewedKey, 1);
        Preferences.Save();
        Show(rootSceneryTip, false);
    }
}
