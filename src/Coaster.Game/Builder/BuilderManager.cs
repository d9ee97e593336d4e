/*
 * Runs the ride builder: static fields carry a request in and its outcome back, while the instance
 * holds the state of the open scene. OpenWUX fills the request and loads the scene; there Awake
 * collects the templates, sceneries and roots, and Start runs OpeningSequence, which picks the
 * ride's JSON or sets up an empty ride. SwitchMode decides what is shown, and MoveCartTo and
 * Freeze place and hold the cart around editing, preview and play. The pieces are not kept in a
 * list: Pieces reads them from the instances root on each call, so child order is the ride's
 * order.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>
/// The builder scene's controller: the chain of placed pieces from the station and back into it, the selection,
/// the view mode with the cart placed for editing, preview and play, the scenery, and the hand-over with the menus
/// (other scenes open the builder through <see cref="OpenWUX"/> and read the outcome through <see cref="GetWUXOutput"/>).
/// </summary>
public sealed partial class BuilderManager : Behaviour
{
    public const string DefaultRideName = "My Roller Coaster";
    /// <summary>
    /// Has to stay lower case: SetScenery compares it with a lowercased id to notice that the
    /// fallback itself was not found.
    /// </summary>
    public const string StockSceneryId = "_stock";
    public const string NoTemplateCreated = "No template created";
    public const string TrackOutOfArea = "Track out of area";
    /// <summary>The content version of this builder; a ride that needs more opens the upgrade scene.</summary>
    public const int RuntimeVersion = 0;
    /// <summary>Shown instead of the builder when a ride needs newer content; it joins the scene table when it exists.</summary>
    public const string UpgradeSceneName = SceneNames.WuxUpgrade;
    /// <summary>
    /// Awake searches for these names when the context lacks a root, so a root renamed in the scene
    /// must be renamed here too.
    /// </summary>
    public const string RootTemplatesName = "TrackTemplates";
    public const string RootInstancesName = "TrackInstances";
    public const string RootSceneryTemplatesName = "SceneryTemplates";

#pragma warning disable IDE1006 // named as the builder's design names them: the hand-over that outlives the scene
    public static WUXO_RIDE_DATA? _rideData;
    /// <summary>
    /// The JSON the opening sequence loads. OpenWUX empties it and OpeningSequence fills it from
    /// the ride's draft or saved data; if it is still empty then, the ride is a new one.
    /// </summary>
    public static string c_importJson = "";
    public static bool c_playMode;
    public static string c_openFrom = "";
    public static bool o_wasChanged;
    public static bool o_wasCached;
#pragma warning restore IDE1006

    /// <summary>
    /// These statics outlive a scene load, so they are put back to their starting values here; a
    /// hand-over field added above needs its reset in this method too.
    /// </summary>
    [ResetOnNewProcess]
    private static void ResetHandOver()
    {
        _rideData = null;
        c_importJson = c_openFrom = "";
        c_playMode = o_wasChanged = o_wasCached = false;
    }

    public TrackSegment? baseTrack;
    public TrackSegment? endTrack;
    public GameObject? cartModel;
    public GameObject? ground;
    public BoxCollider? loopBackConnector;
    public BoxCollider? editorBoundry;
    public BillboardAd[] ads = [];
    public GameObject? inCartAd;
    /// <summary>The scene's other parts, handed over by the scene that made this builder.</summary>
    public BuilderContext? context;

    private TrackCart? _cart;
    private GameObject? _rootSceneryTemplates;
    private GameObject? _rootInstances;
    private GameObject? _rootTemplates;
    private readonly List<TrackTemplate> _templates = new();
    /// <summary>
    /// An entry is null when a child's first Behaviour is not an IScenery, so code that walks the
    /// list has to check.
    /// </summary>
    private readonly List<IScenery?> _sceneries = new();

    private TrackTemplateInstance? _currentInstance;
    public WUXViewMode viewmode;
    public string rideName = DefaultRideName;
    private IScenery? _scenery;
    public List<WUXO_CONTENT_PROP> props = new();
    private bool _isSaving;
    /// <summary>
    /// Starts true so that IsLoadingOrSaving reports busy before the opening has run;
    /// OpeningSequence clears it at its end for a new ride.
    /// </summary>
    private bool _isLoading = true;
    /// <summary>
    /// Set when the opening sequence takes the draft; while it is set, IsDirty is true even without
    /// a new edit.
    /// </summary>
    private bool _workingOnDraft;
    private bool _isDirty;
    private bool _processingLicenses;

    public event Action<TrackTemplateInstance?, TrackTemplateInstance?>? OnSelectionChange;
    public event Action? OnTrackPropertyChange;
    public event Action<WUXViewMode>? OnSwitchMode;

    // ---- Hand-over ----

    /// <summary>Opens the builder on a ride (none: a new one) for play or editing, through the ad policy.</summary>
    public static void OpenWUX(WUXO_RIDE_DATA? ride, bool inPlayMode, string? openFrom)
    {
        _rideData = ride;
        // Emptied so the opening chooses its JSON from this request. Without it, opening with no
        // ride would load the JSON left behind by the ride before.
        c_importJson = "";
        c_playMode = inPlayMode;
        c_openFrom = openFrom ?? "";
        ClearWUXOutput();
        AdService.LoadScene(SceneNames.Wux, true);
    }

    /// <summary>Loads the builder again at once with the same request (after VR was switched on).</summary>
    public static void ReloadWUX() => SceneManager.LoadScene(SceneNames.Wux);

    /// <summary>
    /// Null until a ride was handed in or the opening sequence made a new one; the flags are those
    /// raised since the last ClearWUXOutput.
    /// </summary>
    public static WUXOutput? GetWUXOutput() =>
        _rideData is null ? null : new WUXOutput { rideData = _rideData, wasChanged = o_wasChanged, wasCached = o_wasCached };

    public static void ClearWUXOutput() => o_wasChanged = o_wasCached = false;

    public static int GetRuntimeVersion() => RuntimeVersion;

    // ---- Waking and opening ----

    protected override void Awake()
    {
        _cart = context?.Cart;
        // The cart is held until preview or play lets it go, so it cannot roll off while the scene
        // opens.
        if (_cart != null) Freeze(true);
        // A builder placed without its scene's parts finds the roots by name.
        _rootSceneryTemplates = context?.SceneryTemplates ?? GameObject.Find(RootSceneryTemplatesName);
        _rootInstances = context?.Instances ?? GameObject.Find(RootInstancesName);
        _rootTemplates = context?.Templates ?? GameObject.Find(RootTemplatesName);
        _templates.Clear();
        if (_rootTemplates != null)
            foreach (var child in _rootTemplates.transform)
                if (child.GetComponent<TrackTemplate>() is { } t) _templates.Add(t);
        _sceneries.Clear();
        // Only the first Behaviour on each child is looked at, so a scenery component must come
        // before any other on its object; a child without one still takes up a null entry.
        if (_rootSceneryTemplates != null)
            foreach (var child in _rootSceneryTemplates.transform)
                _sceneries.Add(child.GetComponents<Behaviour>().FirstOrDefault() as IScenery);
    }

    protected override void Start() => StartCoroutine(OpeningSequence());

    private IEnumerator OpeningSequence()
    {
        qvPoki.GamePlayStart();
        QvApi.Ads.CacheAd();
        QvApi.Analytics.TrackEvent("wux_open", new Dictionary<string, object>
        {
            ["mode"] = c_playMode ? "play" : "edit",
            ["loaded"] = !string.IsNullOrEmpty(c_importJson),
        });
        OnSelectionChange?.Invoke(null, null);
        yield return new WaitForEndOfFrame();

        // Play takes the saved data even when a draft exists, while editing prefers the draft. A
        // ride with minCompatibility 1 against RuntimeVersion 0 goes to the upgrade scene, and the
        // coroutine ends there with _isLoading still true.
        if (_rideData is null) _rideData = new WUXO_RIDE_DATA();
        else if (_rideData.minCompatibility > GetRuntimeVersion())
        {
            SceneManager.LoadScene(UpgradeSceneName);
            yield break;
        }
        else if (c_playMode) c_importJson = _rideData.jsonData;
        else if (!string.IsNullOrEmpty(_rideData.jsonDataDraft))
        {
            c_importJson = _rideData.jsonDataDraft;
            _workingOnDraft = true;
        }
        else c_importJson = _rideData.jsonData;

        // A ride with JSON is finished by OpenStoredRide; the steps after this block are for an
        // empty ride only.
        if (!string.IsNullOrEmpty(c_importJson))
        {
            yield return OpenStoredRide();
            yield break;
        }
        SetScenery(StockSceneryId);
        // SetScenery marks the ride dirty, so the flag is cleared after it and not before.
        _isDirty = false;
        SwitchMode(c_playMode ? WUXViewMode.Play : WUXViewMode.Editor);
        if (c_playMode) SelectFirstInstance();
        _isLoading = false;
    }

    // ---- Modes ----

    public void SwitchMode(WUXViewMode mode)
    {
        // Set before the event at the end, so a listener that asks GetViewMode gets the new mode,
        // with the scenery and cart model already switched.
        viewmode = mode;
        switch (mode)
        {
            case WUXViewMode.Preview or WUXViewMode.Play:
                ShowScenery(true);
                ShowCartModel(true);
                break;
            case WUXViewMode.Editor:
                // The licenses are requested again on each switch to editing for as long as the
                // table is null. Both callbacks clear the flag, so a failed request does not leave
                // IsLoadingLicenses stuck at true.
                if (WUXO.contentLicenses is null)
                {
                    _processingLicenses = true;
                    WUXO.RefreshContentLicenses(() => _processingLicenses = false, _ => _processingLicenses = false);
                }
                ShowScenery(false);
                ShowCartModel(false);
                break;
            case WUXViewMode.Loading:
                ShowScenery(false);
                ShowCartModel(true);
                break;
        }
        if (QualitySettings.GetQualityLevel() != 2) QualitySettings.SetQualityLevel(2);
        OnSwitchMode?.Invoke(mode);
    }

    private void ShowCartModel(bool on)
    {
        if (cartModel != null) cartModel.SetActive(on);
    }

    protected override void Update()
    {
        if (loopBackConnector != null)
        {
            // The pattern joins the two modes and the loop test applies to both: an open ride in
            // Editor shows the connector, a closed one hides it, and Preview and Play hide it
            // either way.
            bool on = viewmode is WUXViewMode.Editor or WUXViewMode.Loading && !IsRideLoopedToStart();
            if (loopBackConnector.gameObject.activeSelf != on) loopBackConnector.gameObject.SetActive(on);
        }
    }

    public void StartRidePreview()
    {
        // Without a piece there is nothing beyond the station to ride. The cart is seated at the
        // end of baseTrack, where the first piece joins, and released last so that it starts from
        // that seat.
        if (GetTemplateInstanceCount() == 0 || baseTrack == null) return;
        SwitchMode(WUXViewMode.Preview);
        MoveCartTo(baseTrack, true);
        Freeze(false);
    }

    public void ExitRidePreview()
    {
        SwitchMode(WUXViewMode.Editor);
        Freeze(true);
        // With no piece selected the cart stays frozen where the preview left it.
        if (_currentInstance?.GetLastTrack() is { } last) MoveCartTo(last, true);
    }

    public void StartRidePlay()
    {
        // An example ride has no id: there is nothing to count a view for.
        if (!CanEdit() && _rideData is { rideDataId.Length: > 0 } ride)
        {
            WUXO.PostRideView(ride.rideDataId, c_openFrom == "favs", null, null);
            QvApi.Analytics.TrackEvent("wux_view", new Dictionary<string, object>
            {
                ["listing"] = c_openFrom,
                ["price"] = 0,
                ["vr"] = QvApi.VR.IsVREnabled() ? 1 : 0,
            });
        }
        // Play starts at the end of the entry segment, which is where baseTrack begins, so the
        // cart runs through the station first; a preview skips that stretch.
        if (endTrack != null) MoveCartTo(endTrack, true);
        Freeze(false);
        EnableBillboardAds(QvApi.VR.IsVREnabled());
        if (GetComponent<PerformanceLogger>() is { } logger) logger.enabled = true;
    }

    public void EnableBillboardAds(bool vrMode)
    {
        // The in-cart panel needs both ads and VR, the billboards only ads. With ads off the panel
        // is hidden and the billboards keep the state they had.
        if (AdService.AreAdsEnabled())
        {
            if (inCartAd != null) inCartAd.SetActive(vrMode);
            foreach (var billboard in ads)
                if (billboard != null) billboard.gameObject.SetActive(true);
        }
        else if (inCartAd != null) inCartAd.SetActive(false);
    }

    public void SwicthToEditMode(bool moveToEnd)
    {
        // Without a draft the loaded ride is edited in place. With one, the scene is opened again
        // outside play mode, because only then does OpeningSequence load the draft.
        if (string.IsNullOrEmpty(_rideData?.jsonDataDraft))
        {
            SwitchMode(WUXViewMode.Editor);
            if (baseTrack != null) MoveCartTo(baseTrack, true);
            Freeze(true);
            if (moveToEnd) SelectLastInstance();
            if (_currentInstance?.GetLastTrack() is { } last) MoveCartTo(last, true);
        }
        else OpenWUX(_rideData, false, "featured");
    }

    /// <summary>Leaves the builder: releases the cash reservations and returns to the menu (the VR menu through the ad policy).</summary>
    public void ExitWUX()
    {
        qvPoki.GamePlayStop();
        QvApi.Analytics.TrackEvent("wux_close", new Dictionary<string, object> { ["export"] = false, ["viewOnSaved"] = false });
        WUXO.ClearReservations();
        if (QvApi.VR.IsVREnabled()) AdService.LoadScene(SceneNames.ChannelsVr, true);
        else SceneManager.LoadScene(SceneNames.Menu);
    }

    /// <summary>Seats the cart at a segment's end (or start), on the curve nearest that point.</summary>
    public void MoveCartTo(TrackSegment segment, bool end)
    {
        if (_cart == null) return;
        // The pose is in world space, the curve in the segment's own. The cart is put on the pose
        // first because the local point is read from it; that point gives a fraction, clamped to
        // 0..1, and the pose there is turned back into world space.
        var pose = end ? segment.endPose : segment.startPose;
        _cart.transform.position = pose.position;
        _cart.currentSegment = segment;
        var local = segment.transform.InverseTransformPoint(_cart.transform.position);
        float f = Mathx.Clamp01(segment.NearestFraction(local));
        var seat = segment.LocalPoseAt(f).MakeAbsolute(segment.transform);
        if (_cart.reversed) seat.TurnAround();
        _cart.transform.SetPositionAndRotation(seat.position, seat.rotation);
    }

    private void Freeze(bool frozen)
    {
        if (_cart == null) return;
        _cart.body.constraints = frozen ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
    }

    // ---- Queries ----

    public WUXO_RIDE_DATA? GetRideData() => _rideData;
    public string GetRideName() => rideName;

    public void SetRideName(string? name)
    {
        // Null or empty becomes the default name. The ride counts as changed even when the same
        // name is set again.
        rideName = string.IsNullOrEmpty(name) ? DefaultRideName : name;
        _isDirty = true;
    }

    public List<WUXO_CONTENT_PROP> GetPropConfigs() => props;
    public WUXViewMode GetViewMode() => viewmode;
    public int GetTrackCount() => Pieces().Count;
    public int GetTemplateInstanceCount() => Pieces().Count;
    public bool IsLoadingOrSaving() => _isSaving || _isLoading;
    public bool IsSaving() => _isSaving;
    public bool IsLoadedScene() => !string.IsNullOrEmpty(c_importJson);
    /// <summary>
    /// Answers false for any id while the licenses are not loaded; IsLoadingLicenses tells whether
    /// a request is still running.
    /// </summary>
    public bool HasContentLicense(string id) => WUXO.contentLicenses?.ContainsKey(id) ?? false;
    public bool IsLoadingLicenses() => _processingLicenses;
    public bool IsWorkingOnDraft() => _workingOnDraft;
    /// <summary>
    /// Hands out a plain null whenever the != test says the piece is gone, since callers use ?. and
    /// is { }, which look only at the reference.
    /// </summary>
    public TrackTemplateInstance? GetSelectedInstance() => _currentInstance != null ? _currentInstance : null;
    public List<TrackTemplateProperty>? GetCurrentProperties() => GetSelectedInstance()?.GetProperties();
    public bool IsCurrentInstanceInPreview() => GetSelectedInstance() is { } p && p.IsPreview();
    public TrackCart? GetCart() => _cart;
    public Transform? GetInstancesRoot() => _rootInstances?.transform;

    /// <summary>
    /// Searches from the last child backwards and passes over pieces that do not qualify. With the
    /// children built, built, preview it returns the third when previews count and the second when
    /// they do not.
    /// </summary>
    public TrackTemplateInstance? GetLastInstance(bool includePreview)
    {
        var pieces = Pieces();
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            if (p.IsBuild() || (includePreview && p.IsPreview())) return p;
        }
        return null;
    }

    /// <summary>
    /// Falls back to baseTrack, so the first piece continues from the station; null is left only
    /// when the scene has no base track either.
    /// </summary>
    public TrackSegment? GetLastTrack(bool includePreview) => GetLastInstance(includePreview)?.GetLastTrack() ?? baseTrack;
    public TrackSegment? GetLastBuildTrack() => GetLastTrack(false);
    /// <summary>
    /// The entry segment has nothing before it until a piece is linked into it, so that link alone
    /// marks the ride as closed.
    /// </summary>
    public bool IsRideLoopedToStart() => endTrack != null && endTrack.previousSegment != null;
    public float GetGroundLevel() => ground != null ? ground.transform.position.y : 0f;

    public List<TrackTemplate> GetTrackTemplates(string group, bool mustBeActive)
    {
        // The text may match any part of a template's group, in any letter case: "loop" also finds
        // "BigLoops".
        var g = group.ToLowerInvariant();
        return _templates.Where(t => t.group.ToLowerInvariant().Contains(g, StringComparison.Ordinal) && (!mustBeActive || t.active)).ToList();
    }

    /// <summary>
    /// With duplicate ids the first one under the templates root wins.
    /// </summary>
    public TrackTemplate? GetTrackTemplate(string id) => _templates.FirstOrDefault(t => string.Equals(t.id, id, StringComparison.OrdinalIgnoreCase));

    public IReadOnlyList<TrackTemplate> GetAllTrackTemplates() => _templates;

    /// <summary>The live pieces under "TrackInstances" in child order (a deleted piece is gone at once).</summary>
    public List<TrackTemplateInstance> Pieces()
    {
        var list = new List<TrackTemplateInstance>();
        // Each call returns a new list, empty without a root, so a caller may add or delete pieces
        // while walking it, but the list does not follow such changes.
        if (_rootInstances == null) return list;
        var root = _rootInstances.transform;
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).GetComponent<TrackTemplateInstance>() is { } p && p) list.Add(p);
        return list;
    }

    // ---- Saving: what the ride document's step relies on ----

    /// <summary>The player may edit this ride: a draft of it is cached here, or it is the player's own.</summary>
    public bool CanEdit()
    {
        if (_rideData is null) return false;
        if (WUXO.IsDraftRideCached(_rideData.rideDataId)) return true;
        return _rideData.owner == qvCloud.CloudUserId();
    }

    /// <summary>
    /// Changes count only while at least one piece stands, so a new ride that was merely renamed is
    /// not dirty. A ride opened from its draft is dirty in any case.
    /// </summary>
    public bool IsDirty() => (_isDirty && GetTemplateInstanceCount() > 0) || _workingOnDraft;
}
