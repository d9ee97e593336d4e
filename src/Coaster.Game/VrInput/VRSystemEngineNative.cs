/*
 * Switches the engine's stereo device on and off in a coroutine, because loading and enabling take
 * effect over later frames. EnableVR starts the routine on the facade stored by Init, and the
 * routine ends by calling one of the two callbacks. flagSwitching is true from the first real step
 * until just before that callback. A request for the state already in force is answered at once
 * and leaves the flag alone.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Stereo by the engine's own device control: loading, enabling and unloading take several frames.</summary>
public class VRSystemEngineNative : VRSystemRuntimeBase
{
    /// <summary>Real seconds a device may take to report as loaded before the switch gives up.</summary>
    public const float LoadTimeout = 10f;

#pragma warning disable IDE1006 // named as the framework's design names them
    protected string _nameID;
    /// <summary>
    /// Set once the named device has been loaded and enabled, and cleared when VR is switched off.
    /// While it is set, turning on skips the load.
    /// </summary>
    protected bool _isDeviceLoaded;
#pragma warning restore IDE1006

    public VRSystemEngineNative(string nameID) => _nameID = nameID;

    public bool IsDeviceLoaded => _isDeviceLoaded;

    public override void EnableVR(bool turnOn, Action<Camera?>? succeeded, Action<string>? failed)
    {
        // Runs on the facade so it survives scene loads; the first step runs inside this call.
        var routine = _EnableVR(turnOn, succeeded, failed);
        // Init must have stored the facade; without it the error is logged and neither callback
        // runs.
        if (_vrSystem != null) _vrSystem.StartCoroutine(routine);
        else Debug.LogError("[vr] the back-end has no facade to run its switch on");
    }

#pragma warning disable IDE1006 // named as the framework's design names it
    private IEnumerator _EnableVR(bool turnOn, Action<Camera?>? succeeded, Action<string>? failed)
#pragma warning restore IDE1006
    {
        if (turnOn)
        {
            if (XRSettings.enabled) { succeeded?.Invoke(Camera.main); yield break; }
            flagSwitching = true;
            // Reached when the device was loaded earlier but stereo is now off: enabling is
            // enough, with a frame on either side before the result is read.
            if (_isDeviceLoaded)
            {
                yield return null;
                XRSettings.enabled = true;
                yield return null;
                flagSwitching = false;
                if (XRSettings.enabled) succeeded?.Invoke(Camera.main);
                else failed?.Invoke("Couldn't enable VR device (" + _nameID + ")");
                yield break;
            }
            yield return null;
            yield return null;
            XRSettings.LoadDeviceByName(_nameID);
            // A device that never reports must not hold every later request back for ever.
            float deadline = Time.realtimeSinceStartup + LoadTimeout;
            while (true)
            {
                // Read before the wait, so a match still gets one end of frame before stereo is
                // enabled. As it is also tested ahead of the deadline, a device seen as loaded
                // wins over a timeout in the same pass.
                bool loaded = XRSettings.loadedDeviceName == _nameID;
                yield return new WaitForEndOfFrame();
                if (loaded) break;
                // Real time, checked once per frame: a load begun at 20 s gives up at the first
                // end of frame at or after 30 s.
                if (Time.realtimeSinceStartup >= deadline)
                {
                    // Cleared before the callback, so a callback that reads the flag or asks for
                    // another switch finds this one finished.
                    flagSwitching = false;
                    failed?.Invoke("Couldn't load VR device (" + _nameID + ")");
                    yield break;
                }
            }
            XRSettings.enabled = true;
            yield return null;
            flagSwitching = false;
            if (XRSettings.enabled)
            {
                _isDeviceLoaded = true;
                succeeded?.Invoke(Camera.main);
            }
            else failed?.Invoke("Couldn't load VR device (" + _nameID + ")");
            yield break;
        }

        if (!XRSettings.enabled) { succeeded?.Invoke(Camera.main); yield break; }
        flagSwitching = true;
        // Stereo goes off a frame before the device is unloaded. Forgetting the device makes the
        // next turn-on load it by name again.
        XRSettings.enabled = false;
        yield return null;
        XRSettings.LoadDeviceByName(XRSettings.NoDevice);
        _isDeviceLoaded = false;
        yield return null;
        yield return null;
        flagSwitching = false;
        if (!XRSettings.enabled)
        {
            // Success is reported even when no main camera exists; the callback then receives
            // null.
            var main = Camera.main;
            if (main != null) main.ResetAspect();
            succeeded?.Invoke(main);
        }
        else failed?.Invoke("Couldn't disable VR device (" + _nameID + ")");
    }

    public override bool IsVREnabled() => XRSettings.enabled;
    public override bool IsVRSupported() => true;
    public override string GetName() => _nameID;
    public override bool IsRequestingExit() => false;
}
