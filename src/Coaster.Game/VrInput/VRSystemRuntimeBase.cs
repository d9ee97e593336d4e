using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Base of the VR back-ends, and itself the back-end of a device without VR.</summary>
public class VRSystemRuntimeBase
{
    public const string NoVRMessage = "No VR system available";

#pragma warning disable IDE1006 // named as the framework's design names them
    protected VRSystem? _vrSystem;
#pragma warning restore IDE1006
    /// <summary>A switch of VR mode is in progress (only back-ends that switch over several frames set it).</summary>
    public bool flagSwitching;

    public virtual void Init(VRSystem vrSystem, GameObject? sett) => _vrSystem = vrSystem;

    public virtual void Start(Camera? cam) { }

    public virtual void EnableVR(bool turnOn, Action<Camera?>? succeeded, Action<string>? failed) => failed?.Invoke(NoVRMessage);

    public virtual void EnableReticle(bool turnOn) => EnableDefaultReticle(turnOn);

    public virtual bool IsVREnabled() => false;

    public virtual bool IsVRSupported() => false;

    public virtual bool IsSystemControllerConnected() => false;

    public virtual string GetName() => VRSystem.VR_NONE;

    public virtual bool IsRequestingExit() => false;

    public virtual void OnSceneChange(Camera? camera) { }

    /// <summary>Switches the first reticle of the loaded scenes, when there is one.</summary>
    public void EnableDefaultReticle(bool turnOn)
    {
        var crosshair = EngineObject.FindObjectOfType<GazeCrosshair>();
        if (crosshair == null) return;
        crosshair._enabled = turnOn;
        crosshair.ShowCrosshair(turnOn);
    }

    public VRSystem? GetVRSystem() => _vrSystem;

    /// <summary>The build profile, read through the framework each time.</summary>
    protected static Framework.BuildProfile? Profile() =>
        Framework.QvApi.Instance is not null && Framework.QvApi.Settings is { } s ? s.BuildProfile : null;
}
