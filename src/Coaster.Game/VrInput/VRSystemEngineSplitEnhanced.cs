/*
 * Adds head tracking to the split-stereo switch inherited from the base. EnableVR wraps the
 * success callback so that OnVREnhance runs first, and a scene change calls it for the new camera.
 * OnVREnhance reads XRSettings.enabled, so the same method serves switching on and switching off.
 */
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>The engine's "split" device, plus sensor head tracking on the VR camera and a screen that stays on.</summary>
public sealed class VRSystemEngineSplitEnhanced : VRSystemEngineNative
{
    public VRSystemEngineSplitEnhanced() : base(VRSystem.VR_SPLITSSTEREO) { }

    public override void Start(Camera? cam)
    {
        if (XRSettings.enabled) Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public override void EnableVR(bool turnOn, Action<Camera?>? succeeded, Action<string>? failed) =>
        base.EnableVR(turnOn, camera =>
        {
            OnVREnhance(camera);
            succeeded?.Invoke(camera);
        }, failed);

    public override void OnSceneChange(Camera? camera) => OnVREnhance(camera);

    public void OnVREnhance(Camera? camera)
    {
        var profile = Profile();
        // A missing profile counts as both options on.
        bool headTracking = profile?.useEnableHeadtracking ?? true, accelerometer = profile?.useAccelerometerNoGyro ?? true;
        if (XRSettings.enabled)
        {
            Screen.sleepTimeout = SleepTimeout.NeverSleep;
            if (camera == null) return;
            // The accelerometer fallback depends on the sensor, not on the options: with a
            // gyroscope present and headTracking false, neither tracker is added.
            if (SystemInfo.supportsGyroscope)
            {
                if (headTracking) Ensure<GyroCamera>(camera!.gameObject);
            }
            else if (accelerometer) Ensure<NoGyroHeadTracking>(camera!.gameObject);
            return;
        }
        if (camera == null) return;
        // Trackers are disabled rather than removed, so Ensure can enable them again later. One
        // whose option is off is left as it is.
        if (headTracking && camera!.GetComponent<GyroCamera>() is { } gyro) gyro.enabled = false;
        if (accelerometer && camera!.GetComponent<NoGyroHeadTracking>() is { } noGyro) noGyro.enabled = false;
    }

    private static void Ensure<T>(GameObject go) where T : Behaviour, new()
    {
        if (go.GetComponent<T>() is { } there) there.enabled = true;
        else go.AddComponent<T>();
    }
}
