using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>The scenery and prop editor: scenery tiles, content packs with their locks, the ride's props, the tip.</summary>
public sealed partial class UIBuilderManager
{
    public const string SceneryViewedKey = "scenery_viewed";
    public const string FailedToLoadSceneries = "Failed to load sceneries. Please connect to Internet.";

#pragma warning disable IDE1006 // named as the builder's design names them
    public GameObject? rootScenery, rootSceneryLoading, rootScenerySelector;
    public GameObject? rootPropSelect, rootCurrentProps, rootPackIsLocked, buttonCancelAddProp;
    public Text? txtPricePack, txtPackUnlocksAt;
#pragma warning restore IDE1006

    private void SceneryFrame(WUXViewMode mode)
    {
        if (mode != WUXViewMode.Editor || _bm == null || !_bm.IsShowingScenery()) return;
        bool inspecting = _cm != null && _cm.IsInspecting();
        Show(rootScenerySelector, !inspecting);
        Show(rootCurrentProps, !inspecting);
    }

    private static bool IsReadyToRide() => true;

    public void TryShowSceneryTip()
    {
        if (qvCloud.IsAuthenticated() && Preferences.GetInt(SceneryViewedKey, 0) == 0) Show(rootSceneryTip, true);
    }

    public void ClickSkipSceneryTip()
    {
        Preferences.SetInt(SceneryViewedKey, 1);
        Preferences.Save();
        Show(rootSceneryTip, false);
    }

    public void ClickScenery() => ShowSceneryEditor(true);

    public void ClickDoneScenery() => ShowSceneryEditor(false);

    public void ShowSceneryEditor(bool on)
    {
        Show(rootEditTracks, !on);
        Show(rootEditDetails, !on);
        Show(rootScenery, on);
        Show(rootPropSelect, false);
        _bm?.ShowScenery(on);
    }

    public void ClickCancelAddProp()
    {
        Show(rootPropSelect, false);
        Show(buttonCancelAddProp, false);
    }
}
