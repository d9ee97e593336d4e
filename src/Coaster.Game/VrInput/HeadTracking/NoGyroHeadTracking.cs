/*
 * Each frame Update eases the acceleration and the heading towards their latest readings, then
 * ApplyRotation sets the pose from them and Tilt raises the gesture events. Start enables the
 * compass and begins a timed calibration, during which the heading is led to 0; once it has
 * finished, Update stores the compass reading as the zero direction. A change of parent calibrates
 * again. With the no-compass build flag, Start does neither.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.VrInput;

/// <summary>
/// Head tracking on phones without a gyroscope: pitch from gravity, heading from the compass,
/// sideways tilt as an optional gesture.
/// </summary>
public sealed class NoGyroHeadTracking : Behaviour, IDevGuiHandler
{
    public float rotationSpeed = 2.5f;
    public string noCompassTestFlag = "TEST_NO_COMPASS";
    public string debugFlag = "DEBUG";
    public bool useStartingHeading = true;
    public float startingHeading;
    public event EventHandler? onCompassCalibrationStarted;
    public event EventHandler? onCompassCalibrationFinished;
    public float timeToWaitForCompassCalibration = 1f;
    public bool compassFinishedCalibrating;
    public bool lockUpsideDown = true;
    public bool lockHorizontalAxis;
    public bool lockVerticalAxis;
    public bool enableOnlyInVR = true;
    public bool useTilt;
    public bool useTiltOnlyWhenCompassIsDisabled = true;
    public float accelometerXTiltZone = 0.2f;
    public event EventHandler? onTiltLeftEvent;
    /// <summary>Any tilt, with the smoothed sideways acceleration (subscribing is atomic).</summary>
    public event Action<float>? onTiltEvent;
    public event EventHandler? onTiltRightEvent;
    public bool tiltEventOnEveryFrame;
    public bool tilted;
    public Vector3 accelerator;
    public float heading;
    public Transform? cameraParent;

    private Coroutine? _calibration;
    private float _lastHeading;
    private float _pitchBeforeLocks;

    protected override void Start()
    {
        if (PhoneSensors.HasBuildFlag(noCompassTestFlag)) return;
        Input.compass.enabled = true;
        StartCompassCalibration();
    }

    public void StartCompassCalibration()
    {
        // Stops a calibration still running, so two never overlap and the interrupted one does not
        // raise its finish event.
        if (_calibration is not null) StopCoroutine(_calibration);
        _calibration = StartCoroutine(CompassCalibration());
    }

    private IEnumerator CompassCalibration()
    {
        // A value below 0.01 tells Update that the starting heading has yet to be taken.
        startingHeading = 0f;
        compassFinishedCalibrating = false;
        onCompassCalibrationStarted?.Invoke(this, EventArgs.Empty);
        yield return new WaitForSeconds(timeToWaitForCompassCalibration);
        onCompassCalibrationFinished?.Invoke(this, EventArgs.Empty);
        // Set after the event, so handlers of the finish event still read false.
        compassFinishedCalibrating = true;
        _calibration = null;
    }

    protected override void Update()
    {
        if (enableOnlyInVR && !PhoneSensors.IsVREnabled()) return;
        // The share of the remaining distance covered in this frame: 0.02 s at speed 2.5 gives
        // 0.05. The clamp lets a long frame land on the target without overshooting, and unscaled
        // time keeps tracking alive when game time stands still.
        float t = Mathx.Clamp01(Time.unscaledDeltaTime * rotationSpeed);

        var raw = PhoneSensors.Acceleration;
        // A zero reading has no direction: keep the last one instead of turning upside down.
        if (raw.sqrMagnitude > 1E-12f)
        {
            var a = raw.normalized;
            accelerator = new Vector3(Mathx.Lerp(accelerator.x, a.x, t), Mathx.Lerp(accelerator.y, a.y, t), Mathx.Lerp(accelerator.z, a.z, t));
        }

        var compass = Input.compass;
        if (cameraParent != null && !ReferenceEquals(cameraParent, transform.parent))
        {
            // Moved to another rig: calibrate again.
            cameraParent = transform.parent;
            StartCompassCalibration();
        }
        if (compassFinishedCalibrating && startingHeading < 0.01f)
        {
            // Remembers the parent this heading belongs to; the check above compares against it in
            // later frames.
            cameraParent = transform.parent;
            startingHeading = compass.magneticHeading;
        }
        // With a start of 350 and a reading of 10 the target is -340, which LerpAngle treats as 20
        // by taking the shorter way round.
        float target = !compassFinishedCalibrating ? 0f : useStartingHeading ? compass.magneticHeading - startingHeading : compass.magneticHeading;
        _lastHeading = heading;
        heading = Mathx.LerpAngle(heading, target, t);

        // Until a usable reading arrives the smoothed vector is zero, which would work out as a
        // pitch of 180, so the pose is left alone.
        if (accelerator.sqrMagnitude > 1E-12f) ApplyRotation(compass.enabled);
        Tilt(compass.enabled);
    }

    private void ApplyRotation(bool compassOn)
    {
        var (x, y, z) = (accelerator.x, accelerator.y, accelerator.z);
        float m = MathF.Sqrt(y * y + z * z);
        // A reading of y = -1, z = 0 gives 180 + 180 = 360, which is level; y = 0, z = -1 gives
        // -90 + 180 = 90.
        float pitch = MathF.Atan2(z, y) * Mathx.Rad2Deg + 180f;
        _pitchBeforeLocks = pitch;
        // For a unit reading with x = 0.5, m is about 0.866 and the angle 30 degrees.
        float yawTilt = MathF.Atan2(x, m) * Mathx.Rad2Deg;
        pitch = LockPitch(pitch, lockUpsideDown);
        var local = transform.localEulerAngles;
        // Overrides the result of LockPitch with the pitch the object already has.
        if (lockVerticalAxis) pitch = local.x;
        // With the compass off or the horizontal axis locked, yaw and roll stay as they are.
        // Otherwise the sideways tilt is added to the heading and the roll is set to 0.
        transform.localEulerAngles = !compassOn || lockHorizontalAxis
            ? new Vector3(pitch, local.y, local.z)
            : new Vector3(pitch, yawTilt + heading, 0f);
    }

    /// <summary>Keeps a pitch out of the upside-down range (exactly 90, 180 and 270 stay).</summary>
    public static float LockPitch(float pitch, bool lockUpsideDown)
    {
        if (!lockUpsideDown) return pitch;
        // Each side goes to its own limit: 120 becomes 90, and 200 becomes 270.
        if (pitch > 90f && pitch < 180f) return 90f;
        if (pitch > 180f && pitch < 270f) return 270f;
        return pitch;
    }

    private void Tilt(bool compassOn)
    {
        float x = accelerator.x, zone = accelometerXTiltZone;
        // When events are off, or a tilt has already been reported, only the return to the zone is
        // watched. With a zone of 0.2, an x of 0.3 fires once and not again until x lies strictly
        // between -0.2 and 0.2, unless tiltEventOnEveryFrame is set.
        if ((useTiltOnlyWhenCompassIsDisabled && compassOn) || !useTilt || (tilted && !tiltEventOnEveryFrame))
        {
            if (-zone < x && x < zone) tilted = false;
            return;
        }
        if (x < -zone)
        {
            tilted = true;
            onTiltLeftEvent?.Invoke(this, EventArgs.Empty);
            onTiltEvent?.Invoke(x);
        }
        else if (x > zone)
        {
            tilted = true;
            onTiltRightEvent?.Invoke(this, EventArgs.Empty);
            onTiltEvent?.Invoke(x);
        }
        else tilted = false;
    }

    public void OnDevGui()
    {
        if (!PhoneSensors.HasBuildFlag(debugFlag)) return;
        var raw = PhoneSensors.Acceleration;
        var (x, y, z) = (accelerator.x, accelerator.y, accelerator.z);
        // Worked out again from the smoothed vector. RC and RZ are shown in radians, the second AX
        // and AZ rows in degrees.
        float rc = MathF.Atan2(z, y), myz = MathF.Sqrt(y * y + z * z), rz = MathF.Atan2(x, myz);
        var rows = new (float y, string text)[]
        {
            (5, Format("AX:{0:0.000}", MathF.Round(raw.x, 2))),
            (50, Format("AY:{0:0.000}", MathF.Round(raw.y, 2))),
            (95, Format("AZ:{0:0.000}", MathF.Round(raw.z, 2))),
            (150, Format("RC:{0:0.000}", rc)),
            (195, Format("MYZ:{0:0.000}", myz)),
            (250, Format("RZ:{0:0.000}", rz)),
            (295, Format("AX:{0:0.000}", _pitchBeforeLocks)),
            (350, Format("AZ:{0:0.000}", -rz * Mathx.Rad2Deg)),
            (395, Format("H:{0:0.000}", heading)),
            (440, Format("H-AZ:{0:0.000}", heading - _lastHeading)),
        };
        foreach (var (top, text) in rows) DevGui.Window(new Rect(5, top, 200, 40), text);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point whatever the device's language.
    /// </summary>
    private static string Format(string format, float value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);
}
