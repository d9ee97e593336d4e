using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>Stereo by our own stereo viewer rig, placed under the VR camera, which is blanked while VR is on.</summary>
public sealed class VRSystemDimselVR : VRSystemRuntimeBase
{
    public const string NoCameraMessage = "No Camera found for VR rendering. Do you have a UniversalVRViewer or Camera tagged as MainCamera in your scene?";
    public const string RigTemplate = "DimselCamera";
    public const string NoRigMessage = "[vr] the stereo rig '" + RigTemplate + "' is missing";

#pragma warning disable IDE1006 // named as the framework's design names them
    private bool _systemEnabled;
    internal DimselController? _controller;
    internal CameraClearFlags _ccf;
    internal int _cm;
#pragma warning restore IDE1006
    // The camera whose own settings _ccf and _cm hold, and whether it is blanked now.
    private Camera? _blanked;
    private bool _isBlank;

    public override void Init(VRSystem vrSystem, GameObject? sett)
    {
        base.Init(vrSystem, sett);
        DimselRig.RegisterTemplate();
        _systemEnabled = (sett != null ? sett.GetComponent<Settings>() : null)?.BuildProfile.enableVRAtStart ?? false;
    }

    public override void Start(Camera? cam)
    {
        if (cam != null)
        {
            cam!.allowMSAA = false;
            Save(cam);
        }
        OnSetupDimselVR(cam);
    }

    public override void EnableVR(bool turnOn, Action<Camera?>? succeeded, Action<string>? failed)
    {
        _systemEnabled = turnOn;
        OnSetupDimselVR(VRSystem.GetVRCamera());
        // Without its rig the viewer cannot show stereo: VR stays off and the caller hears why.
        if (turnOn && !_systemEnabled) failed?.Invoke(NoRigMessage);
        else succeeded?.Invoke(VRSystem.GetVRCamera());
    }

    public override bool IsVREnabled() => _systemEnabled;
    public override bool IsVRSupported() => true;
    public override string GetName() => VRSystem.VR_DIMSEL;
    public override bool IsRequestingExit() => false;

    public override void OnSceneChange(Camera? camera)
    {
        _controller = EngineObject.FindObjectOfType<DimselController>(includeInactive: true);
        OnSetupDimselVR(camera);
    }

    /// <summary>The saved settings belong to this camera (none before the first save).</summary>
    public Camera? SavedCamera => _blanked;

    private void Save(Camera cam)
    {
        // A camera blanked by us already holds our values, not its own.
        if (ReferenceEquals(cam, _blanked) && _isBlank) return;
        _blanked = cam;
        _isBlank = false;
        _ccf = cam.clearFlags;
        _cm = cam.cullingMask;
    }

    public void OnSetupDimselVR(Camera? camera)
    {
        if (_systemEnabled)
        {
            if (camera == null) { Debug.LogError(NoCameraMessage); return; }
            Screen.sleepTimeout = SleepTimeout.NeverSleep;
            if (_controller == null)
            {
                var template = Resources.Load<GameObject>(RigTemplate);
                var rig = template != null ? EngineObject.Instantiate(template!) : null;
                _controller = rig?.GetComponent<DimselController>();
                if (_controller == null)
                {
                    if (rig != null) EngineObject.Destroy(rig);
                    _systemEnabled = false;
                    Debug.LogError(NoRigMessage);
                    return;
                }
                _controller.head = camera!.gameObject;
                _controller.transform.SetParent(camera.transform, false);
                _controller.transform.localPosition = Vector3.zero;
                _controller.Init();
                _controller.gameObject.SetActive(false);
            }
            var vrCamera = VRSystem.GetVRCamera();
            if (vrCamera != null)
            {
                vrCamera!.allowMSAA = false;
                Save(vrCamera);
                vrCamera.cullingMask = 0;
                vrCamera.clearFlags = CameraClearFlags.Nothing;
                _isBlank = true;
            }
            _controller!.gameObject.SetActive(true);
            return;
        }
        if (camera == null) return;
        // Only the camera we blanked gets its own values back; another scene's camera keeps its own.
        if (ReferenceEquals(camera, _blanked) && _isBlank)
        {
            camera!.cullingMask = _cm;
            camera.clearFlags = _ccf;
            _isBlank = false;
        }
        if (_controller != null) _controller!.gameObject.SetActive(false);
    }
}
