/*
 * Imitates VR on the desktop with a single flag and a mouse-driven VREmulatorInput on the camera.
 * Init seeds the flag from the build profile and EnableVR overwrites it. Start, EnableVR and
 * OnSceneChange all pass a camera to OnSetupEmulator, which brings that camera's input into line
 * with the flag. No device is loaded, so EnableVR answers within the call and flagSwitching stays
 * untouched.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>A desktop back-end that looks around with the mouse; the back-end choice never makes it.</summary>
public sealed class VRSystemEmulator : VRSystemRuntimeBase
{
#pragma warning disable IDE1006 // named as the framework's design names them
    private bool _systemEnabled;
#pragma warning restore IDE1006

    public override void Init(VRSystem vrSystem, GameObject? sett)
    {
        base.Init(vrSystem, sett);
        // A null object, or one without a Settings component, leaves the flag false.
        _systemEnabled = (sett != null ? sett.GetComponent<Settings>() : null)?.BuildProfile.enableVRAtStart ?? false;
    }

    public override void Start(Camera? cam) => OnSetupEmulator(cam);

    public override void EnableVR(bool turnOn, Action<Camera?>? succeeded, Action<string>? failed)
    {
        // Set before the setup call, which reads this flag to choose between adding and disabling
        // the input.
        _systemEnabled = turnOn;
        OnSetupEmulator(VRSystem.GetVRCamera());
        succeeded?.Invoke(VRSystem.GetVRCamera());
    }

    public override bool IsVREnabled() => _systemEnabled;
    public override bool IsVRSupported() => true;
    public override string GetName() => GetNameEmulated();
    public override bool IsRequestingExit() => false;
    public override void OnSceneChange(Camera? camera) => OnSetupEmulator(camera);

    public void OnSetupEmulator(Camera? camera)
    {
        if (_systemEnabled)
        {
            if (camera == null) { Debug.LogError(VRSystemDimselVR.NoCameraMessage); return; }
            // An input already on the camera is enabled again, so repeated switches don't stack a
            // second one.
            if (camera!.GetComponent<VREmulatorInput>() is { } there) there.enabled = true;
            else camera.gameObject.AddComponent<VREmulatorInput>();
            return;
        }
        if (camera != null && camera!.GetComponent<VREmulatorInput>() is { } input) input.enabled = false;
    }

    /// <summary>
    /// Reports the runtime the build profile selects, not the emulator itself; a missing profile
    /// gives VR_NONE, and both split-stereo values share one name.
    /// </summary>
    public string GetNameEmulated() => (Profile()?.vr ?? VRRuntime.None) switch
    {
        VRRuntime.Cardboard => VRSystem.VR_CARDBOARD,
        VRRuntime.Daydream => VRSystem.VR_DAYDREAM,
        VRRuntime.Oculus => VRSystem.VR_OCULUS,
        VRRuntime.SplitStereo or VRRuntime.SplitStereoAPI16 => VRSystem.VR_SPLITSSTEREO,
        VRRuntime.DimselVR => VRSystem.VR_DIMSEL,
        _ => VRSystem.VR_NONE,
    };
}
