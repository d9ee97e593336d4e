/*
 * Controls a track ride from mode choice to exit. Start finds the scene's parts and holds the
 * cart; StartRide or the autoStartInVR flag then runs RideRoutine, which sets up VR and passes the
 * cart to CartManager for the lever. Update watches for Back and for the cart reaching the
 * completing segment. The _menuActivated flag keeps one arrival from counting on every frame, and
 * Rearm clears it once the cart is well under way. All exits go through Leave.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Game.Shell;

/// <summary>
/// Runs a ready-made ride on the track: the cart waits, held, while the player picks VR or touch and
/// pulls the lever; each return to <see cref="rideCompleteTrack"/> (after the first
/// <see cref="skipComplete"/>) opens the end-of-ride menu, from which the player rides again or leaves.
/// </summary>
public sealed class Ride3DManager : Behaviour
{
    /// <summary>
    /// Start looks these objects up by name, so the scene's objects must carry exactly these names.
    /// </summary>
    public const string SelectModeName = "@@select-mode@@";
    public const string BackName = "@@back@@";
    public const string AdCubeModeVariable = "3dadcube_mode";
    /// <summary>How long after a release the end of a lap counts again, seconds of game time.</summary>
    public const float RearmSeconds = 20f;
    /// <summary>The extra wait when the ride switched VR on, real seconds: the viewer settles first.</summary>
    public const float VrSwitchSeconds = 4f;

#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>Set by the menu before the scene loads: start at once in VR. Consumed on the first frame.</summary>
    public static bool autoStartInVR;

    public string doneThatTag = "";
    public InSceneAdCube? adCube;
    public InSceneAdCube? adCubeDuringUI;
    public TrackSegment? rideCompleteTrack;
    public GameObject? rootCompleteMenu;
    public int skipComplete;

    public GameObject? _rootSelectModeUI;
    public GameObject? _rootSelectBackUI;
    public bool _menuActivated;
    public TrackCart? _cart;
    public NoGyroHeadTracking? _accel;
#pragma warning restore IDE1006

    /// <summary>
    /// Set by the first Leave and not cleared again; the next scene's manager starts with its own.
    /// </summary>
    [NonSerialized] private bool _leaving;

    [ResetOnNewProcess]
    internal static void ResetProcess() => autoStartInVR = false;

    /// <summary>
    /// Looked up on the cart's own object at each read; null without a cart or without a
    /// CartManager on it.
    /// </summary>
    private CartManager? Cart => _cart != null ? _cart!.GetComponent<CartManager>() : null;

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        _rootSelectModeUI = GameObject.Find(SelectModeName);
        _rootSelectBackUI = GameObject.Find(BackName);
        if (_rootSelectBackUI != null) _rootSelectBackUI.SetActive(false);
        _cart = FindObjectOfType<TrackCart>();
        _accel = FindObjectOfType<NoGyroHeadTracking>();
        if (!SystemInfo.supportsGyroscope)
            foreach (var tile in FindObjectsOfType<UITileAd>()) tile.gameObject.SetActive(false);
        if (rootCompleteMenu != null) rootCompleteMenu.SetActive(false);
        // An unset variable counts as "off". Clearing the field matters as much as destroying the
        // cube, since RideRoutine tests it to choose its path.
        if (QvApi.Settings.GetVariable(AdCubeModeVariable, "off") != "on" && adCube != null)
        {
            Destroy(adCube.gameObject);
            adCube = null;
        }
        if (!string.IsNullOrEmpty(doneThatTag)) DoneThatAPI.DoneThat(doneThatTag, true);
        if (_cart != null) _cart.body.constraints = RigidbodyConstraints.FreezePosition;
        if (adCubeDuringUI != null) adCubeDuringUI.gameObject.SetActive(true);
        QvApi.Analytics.TrackEvent("exclusive_Open");
    }

    /// <summary>
    /// The time scale is global and would otherwise carry over into the next scene.
    /// </summary>
    protected override void OnDestroy() => Time.timeScale = 1f;

    protected override void Update()
    {
        if (!_leaving && QvApi.Input.GetButton(GameActions.Back))
        {
            if (QvApi.VR.IsVREnabled()) Leave(SceneNames.ExitVr);
            else ExitRide();
            return;
        }
        // The cart stays on this segment for many frames; the flag lets only the first of them
        // count.
        if (!_menuActivated && _cart != null && rideCompleteTrack != null && _cart.currentSegment == rideCompleteTrack) ActivateEndOfRideMenu();
        if (autoStartInVR)
        {
            // Cleared before the coroutine starts, or each following frame would start another
            // ride.
            autoStartInVR = false;
            StartCoroutine(RideRoutine(true));
        }
    }

    /// <summary>The mode buttons: VR or touch.</summary>
    public void StartRide(bool inVR) => StartCoroutine(RideRoutine(inVR));

    public void ExitRide() => Leave(QvApi.VR.IsVREnabled() ? SceneNames.ChannelsVr : SceneNames.Menu);

    // Held Back reads true on many frames: one load is enough.
    private void Leave(string scene)
    {
        if (_leaving) return;
        _leaving = true;
        SceneManager.LoadScene(scene);
    }

    public void ContinueRide() => CloseEndOfRideMenu();

    public void StartRidingCart()
    {
        CloseEndOfRideMenu();
        StartCoroutine(LoadAdsAtEndOfFrame());
    }

    private static IEnumerator LoadAdsAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        AdService.LoadAds();
    }

    public void ActivateEndOfRideMenu()
    {
        _menuActivated = true;
        // With skipComplete at 1, the first arrival only lowers it to 0 and the next one that
        // counts opens the menu. Later arrivals take it below zero, which still passes this test.
        if (skipComplete <= 0)
        {
            if (rootCompleteMenu != null) rootCompleteMenu.SetActive(true);
            if (_cart != null) _cart.body.constraints = RigidbodyConstraints.FreezePosition;
            QvApi.VR.EnableReticle(true);
        }
        skipComplete--;
    }

    /// <summary>
    /// Also runs at the start of a ride with no menu open, because it is what starts Rearm.
    /// </summary>
    public void CloseEndOfRideMenu()
    {
        if (rootCompleteMenu != null) rootCompleteMenu.SetActive(false);
        if (_cart != null) _cart.body.constraints = RigidbodyConstraints.None;
        QvApi.VR.EnableReticle(false);
        StartCoroutine(Rearm(RearmSeconds));
    }

    /// <summary>
    /// On the first ride this waits for the lever: shown after 5 s, pulled at once, cart released 1
    /// s later, then 20 s more, so the flag clears after about 26 s. CartManager does not reset
    /// rideHasStarted, so later calls wait only the given seconds.
    /// </summary>
    private IEnumerator Rearm(float seconds)
    {
        while (Cart is not { rideHasStarted: true }) yield return null;
        yield return new WaitForSeconds(seconds);
        _menuActivated = false;
    }

    private IEnumerator RideRoutine(bool inVR)
    {
        if (_rootSelectModeUI != null) _rootSelectModeUI.SetActive(false);
        if (adCubeDuringUI != null) adCubeDuringUI.gameObject.SetActive(false);
        var analytics = QvApi.Analytics;
        analytics.TrackEvent(inVR ? "exclusive_playVR" : "exclusive_playTouch");
        analytics.TrackEvent(inVR ? "anyride_playVR" : "anyride_playTouch");
        analytics.TrackEvent("anyride_play");
        // Real-time waits go on even while the time scale is 0.
        yield return new WaitForSecondsRealtime(0.1f);

        if (FindObjectOfType<UniversalVRViewer>() is { } viewer)
            viewer.transform.SetLocalPositionAndRotation(Vector3.zero, Quaternion.identity);
        var vr = QvApi.VR;
        // Read before the switch, since it also decides the wait below: about 4.2 s in all when VR
        // is turned on here, 0.2 s otherwise.
        bool wasOn = vr.IsVREnabled();
        if (inVR)
        {
            if (wasOn) UnlockHeading();
            // A failed switch leaves the ride on the flat screen.
            else vr.EnableVR(true, _ => UnlockHeading());
        }
        if (_rootSelectBackUI != null) _rootSelectBackUI.SetActive(false);
        foreach (var billboard in FindObjectsOfType<BillboardAd>())
            if (billboard.showMode == ShowBillboard.Manual) billboard.LoadBillboard();
        yield return new WaitForSecondsRealtime(0.1f);

        if (inVR && !wasOn) yield return new WaitForSecondsRealtime(VrSwitchSeconds);

        // Must precede OnStartRide, whose lever delay runs on game time and would not pass at a
        // scale of 0.
        Time.timeScale = 1f;
        if (adCube != null) adCube.gameObject.SetActive(true);
        else CloseEndOfRideMenu();
        // Comes after the menu is closed: closing turns the reticle off, and OnStartRide turns it
        // on again for the lever and freezes the cart until the pull.
        if (Cart is { } cart) cart.OnStartRide();
    }

    private void UnlockHeading()
    {
        // Searches again if Start found no head tracking or it has since been destroyed.
        var head = _accel != null ? _accel : FindObjectOfType<NoGyroHeadTracking>();
        if (head != null) head!.lockHorizontalAxis = false;
    }
}
