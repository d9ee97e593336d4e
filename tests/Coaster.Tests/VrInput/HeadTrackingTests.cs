/*
 * Checks how the head trackers turn phone sensor readings into a view rotation, and how
 * CenterViewDirectionVR turns a rig to recentre the view. The tests set gravity and heading
 * through PhoneReading, or a gyroscope attitude through SetSensors, step the host, and compare the
 * resulting transform. NoGyroHeadTracking takes pitch from gravity and yaw from the compass
 * relative to a starting heading, so compass tests must first step past calibration. The
 * TEST_NO_COMPASS profile flag takes the compass out where pitch or tilt is tested alone.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class HeadTrackingTests
{
    /// <summary>A tracker on a camera that follows the sensors at once (no smoothing), VR or not.</summary>
    private static NoGyroHeadTracking Tracker(VrWorld world, Action<NoGyroHeadTracking>? set = null)
    {
        // The world starts first because the tracker goes on its main camera. The callback runs
        // after the defaults, so it can override them, and before the first step, so its event
        // handlers are in place when calibration starts.
        world.Start();
        var t = Camera.main!.gameObject.AddComponent<NoGyroHeadTracking>();
        t.enableOnlyInVR = false;
        t.rotationSpeed = 60f;
        set?.Invoke(t);
        world.Host.Step();
        return t;
    }

    /// <summary>
    /// The unlocked pitch equals atan2(-z, -y): (0, -1, 0) gives 0, (0, 0, -1) gives 90 and (0, 0,
    /// 1) gives 270. The lock moves 135 back to 90 and 200 on to 270, but exactly 180 stays 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, true, 90f)]
    [InlineData(0f, -1f, 0f, true, 0f)]     // 360
    [InlineData(0f, 0.70710677f, -0.70710677f, true, 90f)]   // 135, out of the upside-down range
    [InlineData(0f, 0.70710677f, -0.70710677f, false, 135f)]
    [InlineData(0f, 0.9396926f, 0.34202015f, true, 270f)]   // 200
    [InlineData(0f, 0.9396926f, 0.34202015f, false, 200f)]
    [InlineData(0f, 1f, 0f, true, 180f)]
    [InlineData(0f, 0f, 1f, true, 270f)]
    public void PitchComesFromGravityAndStaysOutOfTheUpsideDownRange(float x, float y, float z, bool lockUpsideDown, float pitch)
    {
        using var world = new VrWorld(profile: p => p["flags"] = new Newtonsoft.Json.Linq.JArray("TEST_NO_COMPASS"));
        world.PhoneReading(new Vector3(x, y, z));
        var t = Tracker(world, t => t.lockUpsideDown = lockUpsideDown);
        world.Host.Step(2);
        Assert.False(Input.compass.enabled);
        // Rotations are compared by the angle between them, because a pitch beyond 90 degrees can
        // read back as different Euler angles.
        Assert.True(Quaternion.Angle(Quaternion.Euler(pitch, 0f, 0f), t.transform.localRotation) < 0.1f,
            $"expected pitch {pitch}, got {t.transform.localEulerAngles}");
    }

    [Fact]
    public void TheHeadingTurnsFromTheStartingOneAndTheLocksHoldPitchOrYaw()
    {
        using var world = new VrWorld();
        // This gravity means a pitch of atan2(-0.5, 0.866) = -30 degrees.
        world.PhoneReading(new Vector3(0f, -0.8660254f, 0.5f), heading: 40f);
        var t = Tracker(world);
        // Long enough for calibration to end, which makes 40 the starting heading. A heading of 70
        // then turns the view by 70 - 40 = 30 degrees.
        world.Host.StepSeconds(1.5);
        // Looking up 30 degrees; the heading after calibration counts as straight ahead.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-30f, 0f, 0f), t.transform.localRotation) < 0.5f, $"{t.transform.localEulerAngles}");
        world.PhoneReading(new Vector3(0f, -0.8660254f, 0.5f), heading: 70f);
        world.Host.StepSeconds(1);
        Assert.True(Quaternion.Angle(Quaternion.Euler(-30f, 30f, 0f), t.transform.localRotation) < 0.5f, $"{t.transform.localEulerAngles}");

        t.lockVerticalAxis = true;
        // Gravity now asks for pitch 0, but the vertical lock holds 330, which is the earlier -30.
        world.PhoneReading(new Vector3(0f, -1f, 0f), heading: 70f);
        world.Host.Step(5);
        Assert.Equal(330f, t.transform.localEulerAngles.x, 1);

        t.lockVerticalAxis = false;
        t.lockHorizontalAxis = true;
        // A heading of 100 would mean a yaw of 60, but the horizontal lock holds 30. Pitch is free
        // again and falls to 0.
        world.PhoneReading(new Vector3(0f, -1f, 0f), heading: 100f);
        world.Host.StepSeconds(1);
        Assert.Equal(30f, t.transform.localEulerAngles.y, 1);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, t.transform.localEulerAngles.x), 1);
    }

    [Fact]
    public void AZeroReadingKeepsTheLastPoseInsteadOfTurningUpsideDown()
    {
        using var world = new VrWorld(profile: p => p["flags"] = new Newtonsoft.Json.Linq.JArray("TEST_NO_COMPASS"));
        world.PhoneReading(new Vector3(0f, -0.8660254f, 0.5f));
        var t = Tracker(world);
        // The fallback gets its own object so that the two trackers do not write to the same
        // transform.
        var fallback = new GameObject("head").AddComponent<DimselAccelFallBack>();
        world.Host.Step(2);
        var (trackerPose, fallbackPose) = (t.transform.localRotation, fallback.transform.localRotation);
        // A zero vector has no direction to take a pitch from, so both trackers must keep their
        // pose, here over 30 frames.
        world.PhoneReading(Vector3.zero);
        world.Host.Step(30);
        Assert.True(Quaternion.Angle(trackerPose, t.transform.localRotation) < 0.01f);
        Assert.True(Quaternion.Angle(fallbackPose, fallback.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void OnlyInVRTheTrackerLeavesTheCameraAloneWhileVRIsOff()
    {
        using var world = new VrWorld();
        world.PhoneReading(new Vector3(0f, 0f, -1f));
        var t = Tracker(world, t => t.enableOnlyInVR = true);
        // A pose the sensors would not produce: the reading asks for pitch 90, so any tracking
        // would change it visibly.
        t.transform.localRotation = Quaternion.Euler(0f, 25f, 0f);
        world.Host.Step(10);
        Assert.Equal(Quaternion.Euler(0f, 25f, 0f), t.transform.localRotation);
        world.VR.EnableVR(true);
        world.Host.Step(2);
        Assert.NotEqual(Quaternion.Euler(0f, 25f, 0f), t.transform.localRotation);
    }

    [Fact]
    public void ATiltRaisesOneGestureUntilThePhoneComesBack()
    {
        // Tilt gestures need the compass off; the test after this one shows that they stay silent
        // with it on.
        using var world = new VrWorld(profile: p => p["flags"] = new Newtonsoft.Json.Linq.JArray("TEST_NO_COMPASS"));
        world.PhoneReading(new Vector3(0f, -1f, 0f));
        var gestures = new List<string>();
        var t = Tracker(world, t =>
        {
            t.useTilt = true;
            t.onTiltLeftEvent += (_, _) => gestures.Add("left");
            t.onTiltRightEvent += (_, _) => gestures.Add("right");
            t.onTiltEvent += x => gestures.Add(x < 0 ? "tilt-" : "tilt+");
        });
        // The phone leans 30 degrees to the left. Ten frames in this position must raise just one
        // pair of events.
        world.PhoneReading(new Vector3(-0.5f, -0.8660254f, 0f));
        world.Host.Step(10);
        Assert.Equal(["left", "tilt-"], gestures);
        // Coming back upright clears tilted, and that allows the next gesture.
        world.PhoneReading(new Vector3(0f, -1f, 0f));
        world.Host.Step(2);
        Assert.False(t.tilted);
        world.PhoneReading(new Vector3(0.5f, -0.8660254f, 0f));
        world.Host.Step(3);
        Assert.Equal(["left", "tilt-", "right", "tilt+"], gestures);

        t.tiltEventOnEveryFrame = true;
        // The phone is still tilted right, so each of the 3 frames raises both "right" and
        // "tilt+": 6 more on top of the 4 so far.
        world.Host.Step(3);
        Assert.Equal(4 + 6, gestures.Count);
    }

    [Fact]
    public void NoTiltGesturesWhileTheCompassIsOn()
    {
        using var world = new VrWorld();
        int gestures = 0;
        var t = Tracker(world, t => { t.useTilt = true; t.onTiltEvent += _ => gestures++; });
        // The same lean raised "left" in the test above, so the missing gesture is down to the
        // compass.
        world.PhoneReading(new Vector3(-0.5f, -0.8660254f, 0f));
        world.Host.Step(10);
        Assert.True(Input.compass.enabled);
        Assert.Equal(0, gestures);
    }

    [Fact]
    public void CalibrationWaitsThenTakesTheHeadingAndStartsAgainOnANewParent()
    {
        using var world = new VrWorld();
        world.PhoneReading(new Vector3(0f, -1f, 0f), heading: 100f);
        var events = new List<string>();
        var t = Tracker(world, t =>
        {
            // The parent is set before the tracker's first frame, so the later move to another rig
            // is the change that restarts calibration.
            t.transform.SetParent(new GameObject("rig").transform, true);
            t.onCompassCalibrationStarted += (_, _) => events.Add("started");
            t.onCompassCalibrationFinished += (_, _) => events.Add("finished");
        });
        Assert.Equal(["started"], events);
        // Calibration is still running after half a second, and heading reads 0 although the
        // compass says 100.
        world.Host.StepSeconds(0.5);
        Assert.False(t.compassFinishedCalibrating);
        Assert.Equal(0f, t.heading, 1);
        world.Host.StepSeconds(0.6);
        Assert.Equal(["started", "finished"], events);
        Assert.Equal(100f, t.startingHeading);
        // Heading is relative to the start: 130 - 100 = 30.
        world.PhoneReading(new Vector3(0f, -1f, 0f), heading: 130f);
        world.Host.StepSeconds(1);
        Assert.Equal(30f, t.heading, 1);

        t.transform.SetParent(new GameObject("other rig").transform, true);
        world.Host.Step();
        Assert.Equal(["started", "finished", "started"], events);
        Assert.False(t.compassFinishedCalibrating);
        // The second calibration takes the current compass value, so the reference moves from 100
        // to 130.
        world.Host.StepSeconds(1.1);
        Assert.Equal(130f, t.startingHeading);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(-0.05f, false)]
    [InlineData(0.5f, true)]
    public void TheFallBackTurnsOnlyBeyondTheDeadZone(float sideways, bool turns)
    {
        using var world = new VrWorld();
        world.Start();
        var head = new GameObject("head").AddComponent<DimselAccelFallBack>();
        // The y part is chosen so that the reading has length 1: a sideways 0.5 goes with about
        // -0.866.
        world.PhoneReading(new Vector3(sideways, -MathF.Sqrt(1 - sideways * sideways), 0f));
        world.Host.StepSeconds(1);
        float yaw = Mathx.DeltaAngle(0f, head.transform.localEulerAngles.y);
        if (turns) Assert.InRange(yaw, 40f, 60f);   // (0.5 - 0.07) * 120 = 51.6 degrees a second
        else Assert.Equal(0f, yaw, 2);
        // Roll follows the lean even inside the dead zone, which holds back just the yaw: 0.5
        // rolls by -30 degrees and 0.05 by about -3.
        Assert.Equal(-MathF.Asin(sideways) * Mathx.Rad2Deg, Mathx.DeltaAngle(0f, head.transform.localEulerAngles.z), 0);
    }

    [Fact]
    public void TheGyroCameraShowsTheHeadsTurnAddsTheParentsAndTakesOffTheCalibration()
    {
        using var world = new VrWorld();
        world.Start();
        var rig = new GameObject("rig");
        rig.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var gyro = new GameObject("head").AddComponent<GyroCamera>();
        gyro.transform.SetParent(rig.transform, false);
        // The head turns 30 degrees on a rig turned 90, so the world yaw is 120. appliedGyroYAngle
        // holds the head's 30 without the rig's part.
        world.Input.SetSensors(Quaternion.Euler(10f, 30f, 0f), new Vector3(0f, -1f, 0f), 30f);
        world.Host.Step(2);
        Assert.True(Input.gyro.enabled);
        Assert.True(Quaternion.Angle(Quaternion.Euler(10f, 120f, 0f), gyro.transform.rotation) < 0.1f, $"{gyro.transform.eulerAngles}");
        Assert.Equal(30f, gyro.appliedGyroYAngle, 1);

        gyro.CalibrateYAngle();
        world.Host.Step();
        // The expected yaw uses the component's own calibration angle, so this checks that the
        // angle is taken off, not what its value is.
        Assert.True(Quaternion.Angle(Quaternion.Euler(10f, 120f - gyro.calibrationYAngle, 0f), gyro.transform.rotation) < 0.1f);
    }

    [Fact]
    public void WithoutAGyroscopeTheGyroCameraSwitchesItselfOff()
    {
        using var world = new VrWorld(DeviceChoice.Desktop);
        world.Start();
        var gyro = new GameObject("head").AddComponent<GyroCamera>();
        world.Host.Step();
        Assert.False(gyro.enabled);
    }

    [Fact]
    public void RecentringTurnsTheRigSoTheViewFacesTheStartOrTheRigsForward()
    {
        using var world = new VrWorld();
        world.Start(() =>
        {
            var rig = new GameObject("rig");
            rig.transform.rotation = Quaternion.Euler(0f, 20f, 0f);
            rig.AddComponent<CenterViewDirectionVR>().onlyVR = false;
            // The camera keeps its local yaw under the rig, so before recentring it faces 20 + 50
            // = 70 degrees.
            VrWorld.CameraScene(configure: cam =>
            {
                cam.transform.SetParent(rig.transform, false);
                cam.transform.localRotation = Quaternion.Euler(0f, 50f, 0f);
            })();
        });
        var center = EngineObject.FindObjectOfType<CenterViewDirectionVR>()!;
        var view = Camera.main!.transform;
        // Started: the view now faces the rig's starting direction.
        Assert.Equal(20f, view.eulerAngles.y, 1);
        // Recentring turns the rig and leaves the view's local rotation alone. The rig is at 20 -
        // 50 = -30 after the start, and at 20 - 80 = -60 after this call.
        view.localRotation = Quaternion.Euler(0f, 80f, 0f);
        center.RecenterOrigional();
        Assert.Equal(20f, view.eulerAngles.y, 1);
        // Read before the call, because RecenterCurrent turns the rig itself: the view ends at the
        // rig's old -60, which puts the rig at -140.
        float rigForward = center.transform.eulerAngles.y;
        center.RecenterCurrent();
        Assert.Equal(Mathx.DeltaAngle(0, rigForward), Mathx.DeltaAngle(0, view.eulerAngles.y), 1);

        // Not with the compass tracker on the view: its heading is the reference.
        view.gameObject.AddComponent<NoGyroHeadTracking>();
        float before = center.transform.eulerAngles.y;
        // Turning the view would normally make the rig follow, so an unchanged rig shows that the
        // call did nothing.
        view.localRotation = Quaternion.Euler(0f, 10f, 0f);
        center.RecenterOrigional();
        Assert.Equal(before, center.transform.eulerAngles.y, 3);
    }
}
