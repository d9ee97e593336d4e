/*
 * Holds one VR back-end and passes calls on to it; a plain VRSystemRuntimeBase answers until
 * SystemInit has picked one from the device class and build profile and run its Init. The
 * back-end's Start runs once, from this component's Start or from the first EnableVR that goes
 * through, whichever comes first. Each scene load hands it the camera found at that moment. A
 * switch asked for while another is under way waits in a coroutine and then goes through EnableVR
 * again.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// The framework's VR facade on "[vr]": chooses one back-end at start-up from the device class and
/// the build profile, and forwards every VR question and command to it.
/// </summary>
public sealed class VRSystem : Behaviour, IVRSystem
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public const string VR_NONE = "none";
    public const string VR_CARDBOARD = "cardboard";
    public const string VR_DAYDREAM = "daydream";
    public const string VR_OCULUS = "oculus";
    public const string VR_SPLITSSTEREO = "split";
    public const string VR_DIMSEL = "dimselvr";

    internal VRSystemRuntimeBase _vrRuntime = new();
    internal bool _startCalled;
#pragma warning restore IDE1006
    private bool _chosen;

    /// <summary>The running game's VR facade, for code that needs its back-end.</summary>
    public static VRSystem Current => (VRSystem)QvApi.VR;

    /// <summary>The back-end in use.</summary>
    public VRSystemRuntimeBase Runtime => _vrRuntime;

    /// <summary>The back-end for a device class and a build's runtime; null where the runtime has no row.</summary>
    public static VRSystemRuntimeBase? ChooseRuntime(DeviceType device, VRRuntime runtime)
    {
        // The device is tested first: a desktop with a Cardboard profile still gets the plain
        // runtime.
        if (device is DeviceType.TV or DeviceType.Desktop or DeviceType.Console) return new VRSystemRuntimeBase();
        return runtime switch
        {
            VRRuntime.None => new VRSystemRuntimeBase(),
            VRRuntime.DimselVR => new VRSystemDimselVR(),
            VRRuntime.Cardboard => new VRSystemEngineNative(VR_CARDBOARD),
            VRRuntime.Oculus => new VRSystemEngineNative(VR_OCULUS),
            VRRuntime.SplitStereo or VRRuntime.SplitStereoAPI16 => new VRSystemEngineSplitEnhanced(),
            _ => null,
        };
    }

    public void SystemInit(GameObject? sett)
    {
        if (_chosen) return;
        // Set before Init, so that a repeated call, even from within it, cannot replace the
        // back-end.
        _chosen = true;
        var settings = sett != null ? sett.GetComponent<Settings>() : null;
        var profile = settings?.BuildProfile ?? BuildProfile.CreateFallback();
        var device = settings?.GetDeviceType() ?? Settings.GetDeviceTypeHelper();
        var runtime = ChooseRuntime(device, profile.vr);
        if (runtime is null)
        {
            Debug.LogWarning($"[vr] the VR runtime {profile.vr} has no back-end here; running without VR");
            runtime = new VRSystemRuntimeBase();
        }
        _vrRuntime = runtime;
        _vrRuntime.Init(this, sett);
    }

    /// <summary>
    /// sceneLoaded belongs to the class, not to this object, so OnDestroy must unsubscribe or the
    /// event would go on calling a destroyed facade.
    /// </summary>
    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Start() => StartRuntimeOnce();

    private void StartRuntimeOnce()
    {
        if (_startCalled) return;
        _startCalled = true;
        _vrRuntime.Start(GetVRCamera());
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => _vrRuntime.OnSceneChange(GetVRCamera());

    public void EnableVR(bool turnOn, Action<Camera?>? succeeded = null, Action<string>? failed = null)
    {
        if (_vrRuntime.flagSwitching)
        {
            StartCoroutine(_EnableVROnceAvail(turnOn, succeeded, failed));
            return;
        }
        // EnableVR may come before this component's own Start, and the back-end must get its Start
        // before a switch.
        StartRuntimeOnce();
        _vrRuntime.EnableVR(turnOn, succeeded, failed);
    }

#pragma warning disable IDE1006 // named as the framework's design names it
    private IEnumerator _EnableVROnceAvail(bool turnOn, Action<Camera?>? succeeded, Action<string>? failed)
#pragma warning restore IDE1006
    {
        // Several requests can wait here at once; if the first to resume raises the flag again,
        // the others stay in the loop until that switch is over.
        yield return new WaitForEndOfFrame();
        while (_vrRuntime.flagSwitching) yield return new WaitForEndOfFrame();
        EnableVR(turnOn, succeeded, failed);
    }

    public bool IsVREnabled() => _vrRuntime.IsVREnabled();
    public bool IsVRSupported() => _vrRuntime.IsVRSupported();
    public bool IsSwitchingMode() => _vrRuntime.flagSwitching;
    public bool IsRequestingExit() => _vrRuntime.IsRequestingExit();
    public bool IsSystemControllerConnected() => _vrRuntime.IsSystemControllerConnected();
    public void EnableReticle(bool turnOn) => _vrRuntime.EnableReticle(turnOn);

    /// <summary>Name of the back-end in use.</summary>
    public string vrSystem => _vrRuntime.GetName();

    /// <summary>
    /// Case is ignored, so "Cardboard" matches "cardboard"; the name must not be null.
    /// </summary>
    public bool IsVRSystem(string systemName) =>
        string.Equals(systemName.ToLowerInvariant(), _vrRuntime.GetName().ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>The camera of the scene's viewer, else the main camera.</summary>
    public static Camera? GetVRCamera()
    {
        var viewer = UniversalVRViewer._instance;
        // A viewer without a Camera falls through to the main camera, and that can be null too, so
        // callers must check.
        if (viewer != null && viewer!.GetComponent<Camera>() is { } cam) return cam;
        return Camera.main;
    }

    /// <summary>
    /// There is no fallback to the main camera here: without a viewer the result is null.
    /// </summary>
    public static Transform? GetHeadTransform()
    {
        var viewer = UniversalVRViewer._instance;
        return viewer != null ? viewer!.transform : null;
    }

    /// <summary>
    /// Answers from the build profile, so later calls to EnableVR do not alter it.
    /// </summary>
    public bool DidStartInVR() => QvApi.Settings.BuildProfile.enableVRAtStart;
}
