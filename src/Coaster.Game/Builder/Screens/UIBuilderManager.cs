using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Builder;

/// <summary>
/// The builder's screen controller: shows the panels of the view mode, asks the tutorial before each editing
/// press and forwards it to the builder and the camera; keeps the piece panel with its sliders, the template
/// strip, the edit menu with rename and publish, the play screens with like and follow, the currency bar and Back.
/// </summary>
public sealed partial class UIBuilderManager : Behaviour
{
    public const string UnableToBuild = "Unable to Build Ride. Please make sure you are online or Save Draft.";
    public const string FailedToBuild = "Failed to build ride. Make sure you are online or you can Save Draft.";
    public const string TutorialRideName = "tutorial";

#pragma warning disable IDE1006 // named as the builder's design names them
    public UICurrencyManager? rootCurrencyManager;
    public GameObject? rootUiPlayNonVR, rootLike, rootParkFollow, rootLikeVR;
    public UIFollowButton? buttonParkFollow;
    public Text? txtParkName;
    public GameObject? rootPreviewMode, rootEditMode, rootEditDetails, rootEditTracks;
    public GameObject? rootPlayMode, rootEditMenu, rootExitTutor, rootRename, rootEditMenuTextComplete;
    public GameObject? rootExitDirty, rootExitNoChanges, rootSaving, rootSceneryTip;
    public GameObject? rootUIPreview, rootUIBuild, rootInCartVRMenu;
    public GameObject? butSwitchToEdit;
    /// <summary>The piece card's contents, and the hint it shows instead while no piece is selected.</summary>
    public GameObject? pieceDetails, pieceHint;
    public Text? instanceTitle, instancePrice, cantBuildReason, rideTitle;
    public Selectable? butNext, butLast, butPrev, butFirst, butDestroy, butBuild;
    public InputField? inputName;
    public UIProperty[] properties = [];
    /// <summary>The edit menu's buttons, held back while a save or publish runs.</summary>
    public Selectable[] editMenuButtons = [];
    /// <summary>The template strip's first tile, of which the others are copies.</summary>
    public UITrackTemplate? firstTile;
    /// <summary>The scene's other parts, handed over by the scene's builder.</summary>
    public BuilderContext? context;

    public string selectedTab = "";
    public bool currencyWarningDone;
    public bool buildAfterRename;
#pragma warning restore IDE1006

    private BuilderManager? _bm;
    private TutorialManager? _tm;
    private BuilderCameraManager? _cm;

    protected override void Awake()
    {
        _tm = context?.Tutorial;
        _bm = context?.Builder;
        _cm = context?.Camera;
        if (_bm != null)
        {
            _bm.OnSelectionChange += OnSelectionChange;
            _bm.OnSwitchMode += OnSwitchMode;
            _bm.OnTrackPropertyChange += OnTrackPropertyChange;
        }
        rootEditMode?.SetActive(false);
        rootPreviewMode?.SetActive(false);
        rootPlayMode?.SetActive(false);
        rootInCartVRMenu?.SetActive(false);
        // The bar is left to the first frame's check, which hides it before it is drawn: so the currency front end
        // starts (and closes its shop) now, not on the bar's first showing, which would close a warning's shop.
        rootUiPlayNonVR?.SetActive(false);
        rootLike?.SetActive(false);
        rootLikeVR?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_bm != null)
        {
            _bm.OnSelectionChange -= OnSelectionChange;
            _bm.OnSwitchMode -= OnSwitchMode;
            _bm.OnTrackPropertyChange -= OnTrackPropertyChange;
        }
        qvPoki.GamePlayStop();
    }

    // Opened straight from a menu that did not sign in (or with the session gone): the link signs in, so the wallet is
    // known before the first piece reserves its price, and tells the screens when the ride service is out of reach.
    protected override void Start() => RideServiceLink.Keep();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && !qvCloud.IsAuthenticated()) WUXO.SignIn(null, null);
    }

    public BuilderManager? Builder => _bm;
    public bool TutorialRuns() => _tm != null && _tm.IsRunning();
    private static bool VrOn() => QvApi.VR.IsVREnabled();
    private static bool Can(string button) => TutorialManager.CanPress(button);

    // ---- The frame ----

    protected override void Update()
    {
        if (_bm == null) return;
        var mode = _bm.GetViewMode();
        if (rootCurrencyManager != null)
            Show(rootCurrencyManager.gameObject, mode == WUXViewMode.Editor && !TutorialRuns() && !UIWUXIntro.intoRunning
                && !_bm.IsLoadingOrSaving() && (qvCloud.IsAuthenticated() || UICurrencyManager.WalletUnavailable));
        Show(rootSaving, _bm.IsSaving());
        // A save or publish under way: a second press would start it again.
        bool busy = _bm.IsLoadingOrSaving();
        foreach (var b in editMenuButtons)
            if (b != null && b.interactable == busy) b.interactable = !busy;
        SceneryFrame(mode);

        if (!VrOn() && !currencyWarningDone && WUXO.cashAmountAvailable < 0 && !UIWUXIntro.intoRunning && mode == WUXViewMode.Editor)
        {
            // Only a wallet read from the backend runs short; offline the player hears the price could not be checked,
            // and while the sign-in is still on its way nothing is said yet.
            if (qvCloud.IsAuthenticated())
            {
                currencyWarningDone = true;
                rootCurrencyManager?.ActivateCurrencyShop(true, true, true);
            }
            else if (UICurrencyManager.WalletUnavailable)
            {
                currencyWarningDone = true;
                UIUtil.ShowToastMessage(UICurrencyManager.UncheckedPurchase);
            }
        }
    }

    /// <summary>"Back" with no panel over the builder's screens: what it does depends on the mode.</summary>
    public void OnBack()
    {
        if (_bm == null) return;
        var mode = _bm.GetViewMode();
        if (VrOn())
        {
            // As leaving by the menu does: pieces built while editing in VR keep no cash reserved.
            WUXO.ClearReservations();
            SceneManager.LoadScene(SceneNames.ExitVr);
        }
        else if (TutorialRuns()) Open(rootExitTutor, ClickResumeTutor);
        else if (mode == WUXViewMode.Preview) ClickExitPreviewRide();
        else if (mode == WUXViewMode.Play)
        {
            WUXO.ClearReservations();
            SceneManager.LoadScene(SceneNames.Menu);
        }
        else if (mode == WUXViewMode.Editor)
        {
            if (Shown(rootPropSelect))
            {
                if (Shown(buttonCancelAddProp)) ClickCancelAddProp();
            }
            else if (!Shown(rootScenery))
            {
                if (Shown(rootEditMenu)) ClickResumeEdit();
                else ClickEditMenu();
            }
        }
    }

    // ---- Builder events ----

    private void OnSelectionChange(TrackTemplateInstance? selected, TrackTemplateInstance? previous)
    {
        if (selected != null) FillProperties();
        else ClearProperties();
        if (_bm != null)
        {
            if (inputName != null) inputName.text = _bm.GetRideName();
            if (rideTitle != null) rideTitle.text = _bm.GetRideName();
        }
        UpdateUI();
    }

    private void OnTrackPropertyChange() => UpdateUI();

    private void OnSwitchMode(WUXViewMode mode)
    {
        Show(rootEditMode, mode == WUXViewMode.Editor);
        Show(rootPreviewMode, mode == WUXViewMode.Preview);
        if (!VrOn())
        {
            Show(butSwitchToEdit, _bm != null && _bm.CanEdit());
            Show(rootPlayMode, mode == WUXViewMode.Play);
            return;
        }
        Show(rootInCartVRMenu, true);
        Show(rootPlayMode, false);
        if (mode == WUXViewMode.Play) StartCoroutine(StartVrRideWhenReady());
    }

    private IEnumerator StartVrRideWhenReady()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (!IsReadyToRide()) continue;
            _bm?.StartRidePlay();
            CheckLike();
            yield break;
        }
    }

    // ---- Piece panel ----

    public void UpdateUI()
    {
        if (_bm == null) return;
        var piece = _bm.GetSelectedInstance();
        Show(pieceDetails, piece != null);
        Show(pieceHint, piece == null);
        if (piece == null)
        {
            if (instanceTitle != null) instanceTitle.text = "";
            Show(rootUIBuild, false);
            Show(rootUIPreview, false);
            return;
        }
        var template = piece.GetTemplate();
        Show(rootUIBuild, template != null && piece.IsBuild());
        Show(rootUIPreview, template != null && !piece.IsBuild());
        SetInteractable(butNext, _bm.HasNextInstance());
        SetInteractable(butLast, _bm.HasNextInstance());
        SetInteractable(butPrev, _bm.HasPreviousInstance());
        SetInteractable(butFirst, _bm.HasPreviousInstance());
        SetInteractable(butDestroy, _bm.CanDeleteCurrentInstance());
        string reason = _bm.CanBuildCurrentInstance();
        SetInteractable(butBuild, reason == "");
        if (cantBuildReason != null)
        {
            cantBuildReason.text = reason == "" ? "" : reason;
            cantBuildReason.gameObject.SetActive(reason != "");
        }
        if (instanceTitle != null) instanceTitle.text = template?.displayName ?? "";
        if (piece.IsPreview() && instancePrice != null) instancePrice.text = "$ " + FormatUtil.FormatNumber(piece.GetPrice());
    }

    public void ClearProperties()
    {
        foreach (var p in properties) p.Init(null);
    }

    public void FillProperties()
    {
        ClearProperties();
        var piece = _bm?.GetSelectedInstance();
        if (piece?.GetProperties() is not { } list) return;
        int next = 0;
        foreach (var ttp in list)
        {
            if (ttp.previewMode && piece.IsBuild()) continue;
            if (next >= properties.Length) break;
            properties[next++].Init(ttp);
        }
    }

    // ---- Template strip ----

    public void ActivateTab(string group)
    {
        selectedTab = group;
        if (firstTile == null || _bm == null) return;
        var parent = firstTile.transform.parent;
        if (parent != null && parent.childCount >= 2)
        {
            firstTile.Reset();
            for (int i = parent.childCount - 1; i >= 0; i--)
            {
                var child = parent.GetChild(i);
                if (child != firstTile.transform) Destroy(child.gameObject);
            }
        }
        var templates = _bm.GetTrackTemplates(group, true);
        // An empty group shows no tile, rather than the last group's first template.
        firstTile.gameObject.SetActive(templates.Count > 0);
        if (templates.Count == 0)
        {
            firstTile.Reset();
            return;
        }
        firstTile.Bind(templates[0]);
        for (int i = 1; i < templates.Count; i++)
        {
            var copy = Instantiate(firstTile.gameObject, parent);
            copy.GetComponent<UITrackTemplate>()!.Bind(templates[i]);
        }
    }

    public UITrackTemplate? GetFirstTile() => firstTile;

    // ---- Presses ----

    public void ClickBuild()
    {
        if (_bm == null || !Can("ButtonBuild") || _bm.CanBuildCurrentInstance() != "") return;
        _bm.BuildCurrentInstance(TutorialRuns());
        if (_bm.IsRideLoopedToStart())
        {
            Show(rootEditMenuTextComplete, true);
            OpenEditMenu();
        }
        else if (!TutorialRuns() && _bm.GetTrackCount() >= 5) TryShowSceneryTip();
    }

    public void ClickDelete()
    {
        if (Can("ButtonDelete")) _bm?.DeleteCurrentInstance();
    }

    public void ClickPrev()
    {
        if (Can("ButtonPrev")) _bm?.SelectPreviousInstance();
    }

    public void ClickNext()
    {
        if (Can("ButtonNext")) _bm?.SelectNextInstance();
    }

#pragma warning disable IDE1006 // named as the builder's design names it
    public void ClicFirst()
#pragma warning restore IDE1006
    {
        if (Can("ButtonFirst")) _bm?.SelectFirstInstance();
    }

    public void ClickLast()
    {
        if (Can("ButtonLast")) _bm?.SelectLastInstance();
    }

    public void ClickPreviewRide()
    {
        if (_bm == null || !Can("ButtonPreviewRide")) return;
        _bm.StartRidePreview();
        // A ride without pieces stays in the editor, and so does its viewport.
        if (_bm.GetViewMode() == WUXViewMode.Preview) _cm?.SetFullScreen();
    }

    public void ClickExitPreviewRide()
    {
        _bm?.ExitRidePreview();
        _cm?.SetEditorReducedSize();
    }

    public void ClickTowerCam()
    {
        if (Can("ButtonDistance")) MainCameraRig()?.SelectTowerCam();
    }

    public void ClickCartCam()
    {
        if (Can("ButtonCart")) MainCameraRig()?.SelectCartCam();
    }

    private BuilderCameraManager? MainCameraRig() => Camera.main?.GetComponent<BuilderCameraManager>() ?? _cm;

    public void ClickEditMenu()
    {
        if (!Can("ButtonExit")) return;
        Show(rootEditMenuTextComplete, false);
        OpenEditMenu();
    }

    private void OpenEditMenu()
    {
        // Back over the menu runs the builder's chain, which closes it, or asks to leave the tutorial over it.
        Open(rootEditMenu, OnBack);
        bool dirty = _bm != null && _bm.IsDirty();
        Show(rootExitDirty, dirty);
        Show(rootExitNoChanges, !dirty);
    }

    public void ClickResumeEdit()
    {
        if (Can("ButtonResume")) Close(rootEditMenu);
    }

    public void ClickRenameRide()
    {
        if (!Can("ButtonRename")) return;
        Open(rootRename, ClickCancelName);
        // The field takes the keys at once with the name selected, so what is typed replaces it.
        if (inputName == null || !Shown(rootRename)) return;
        inputName.ActivateInputField();
        inputName.selectionAnchorPosition = 0;
        inputName.selectionFocusPosition = inputName.text.Length;
    }

    public void ClickConfirmName()
    {
        if (_bm == null) return;
        _bm.SetRideName(inputName?.text);
        if (rideTitle != null) rideTitle.text = _bm.GetRideName();
        if (inputName != null) inputName.text = _bm.GetRideName();
        Close(rootRename);
        if (buildAfterRename)
        {
            ClickBuildAndPayRide();
            buildAfterRename = false;
        }
    }

    public void ClickCancelName()
    {
        Close(rootRename);
        buildAfterRename = false;
    }

    public void ClickResumeTutor() => Close(rootExitTutor);

    public void ClickSkipTutor()
    {
        _tm?.Skip();
        Close(rootExitTutor);
        if (_bm == null) return;
        _bm.SetRideName(BuilderManager.DefaultRideName);
        if (inputName != null) inputName.text = _bm.GetRideName();
        if (rideTitle != null) rideTitle.text = _bm.GetRideName();
    }

    public void ClickPlayTouch()
    {
        DoneThatAPI.DoneThat("wuxview", true);
        QvApi.Analytics.TrackEvent("wux_playTouch");
        QvApi.Analytics.TrackEvent("anyride_playTouch");
        QvApi.Analytics.TrackEvent("anyride_play");
        _bm?.StartRidePlay();
        Show(rootPlayMode, false);
        Show(rootUiPlayNonVR, true);
        CheckLike();
    }

    public void ClickPlayVR()
    {
        DoneThatAPI.DoneThat("wuxview", true);
        QvApi.Analytics.TrackEvent("wux_playVR");
        QvApi.Analytics.TrackEvent("anyride_playVR");
        QvApi.Analytics.TrackEvent("anyride_play");
        QvApi.VR.EnableVR(true, _ => BuilderManager.ReloadWUX());
    }

    public void ClickEdit() => _bm?.SwicthToEditMode(true);

    public void ClickExitRide() => AdService.LoadScene(VrOn() ? SceneNames.ChannelsVr : SceneNames.Menu, true);

    // ---- Like and follow ----

    public void CheckLike()
    {
        if (_bm == null || _bm.CanEdit()) return;
        var ride = _bm.GetRideData();
        DashboardBase.GetUserLikes(list =>
        {
            bool found = ride != null && list.rides.Any(r => r.rideDataId == ride.rideDataId);
            if (!VrOn() && ride != null && !string.IsNullOrEmpty(ride.owner))
            {
                if (WUXO.following != null) ShowPark(ride.owner);
                else WUXO.RefreshFollowingList(() => ShowPark(ride.owner), null);
            }
            if (!found) Show(VrOn() ? rootLikeVR : rootLike, true);
        }, null);
    }

    private void ShowPark(string owner) => WUXO.GetPark(owner, park =>
    {
        if (string.IsNullOrEmpty(park.parkName) || this == null) return;
        if (buttonParkFollow != null) buttonParkFollow.park = park;
        if (txtParkName != null) txtParkName.text = park.parkName;
        Show(rootParkFollow, true);
    }, null);

    public void ClickLike()
    {
        if (_bm?.GetRideData() is { } ride) WUXO.AddRideToFavs(ride, null, null);
        Show(rootLike, false);
        Show(rootLikeVR, false);
        DashboardBase.ClearUserLikesCache();
    }

    // ---- Helpers ----

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    private static bool Shown(GameObject? go) => go != null && go.activeSelf;

    // A dialog over the screens: kept in sight beneath it, and Back does what the dialog's own way out does
    // (in VR it leaves, as everywhere in the builder).
    private void Open(GameObject? dialog, Action onBack)
    {
        if (dialog == null) return;
        if (context?.Panels is not { } panels) Show(dialog, true);
        else if (!panels.Contains(dialog)) panels.Push(dialog, keepBelow: true, () =>
        {
            if (VrOn()) OnBack();
            else onBack();
        });
    }

    private void Close(GameObject? dialog)
    {
        if (dialog == null) return;
        if (context?.Panels is { } panels && panels.Contains(dialog)) panels.Close(dialog);
        else Show(dialog, false);
    }

    private static void SetInteractable(Selectable? s, bool on)
    {
        if (s != null) s.interactable = on;
    }
}
