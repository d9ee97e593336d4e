/*
 * Covers how VRSystem picks its back-end, switches VR on and off, and finds the camera and head
 * transform to use. VrWorld supplies the device class and the runtime written to the build
 * profile, and its Start loads a scene, runs QvApi.Init and steps two frames, after which the
 * back-end has started. Switch results arrive through the success and failure callbacks, so the
 * tests collect them in a list and compare both content and order.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class VRSystemTests
{
    /// <summary>
    /// Desktop, Tv and Console give "none" whatever the runtime. On a Handheld the runtime decides:
    /// both split variants share the "split" back-end, and Daydream falls back to "none".
    /// </summary>
    public static TheoryData<DeviceChoice, VRRuntime, string> Choices => new()
    {
        { DeviceChoice.Desktop, VRRuntime.DimselVR, "none" },
        { DeviceChoice.Desktop, VRRuntime.Cardboard, "none" },
        { DeviceChoice.Tv, VRRuntime.SplitStereo, "none" },
        { DeviceChoice.Console, VRRuntime.Oculus, "none" },
        { DeviceChoice.Handheld, VRRuntime.None, "none" },
        { DeviceChoice.Handheld, VRRuntime.DimselVR, "dimselvr" },
        { DeviceChoice.Handheld, VRRuntime.Cardboard, "cardboard" },
        { DeviceChoice.Handheld, VRRuntime.Oculus, "oculus" },
        { DeviceChoice.Handheld, VRRuntime.SplitStereo, "split" },
        { DeviceChoice.Handheld, VRRuntime.SplitStereoAPI16, "split" },
        { DeviceChoice.Handheld, VRRuntime.Daydream, "none" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheDeviceClassAndTheBuildsRuntimeChooseTheBackEnd(DeviceChoice device, VRRuntime runtime, string name)
    {
        using var world = new VrWorld(device, runtime).Start();
        Assert.Equal(name, world.VR.vrSystem);
        Assert.Equal(name != "none", world.VR.IsVRSupported());
        Assert.False(world.VR.IsVREnabled());
        // Only a runtime without a back-end of its own is worth a warning.
        Assert.Equal(runtime == VRRuntime.Daydream && device == DeviceChoice.Handheld ? 1 : 0,
            world.Host.Log.Count(l => l.Type == LogType.Warning && l.Message.StartsWith("[vr]", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutVRBothSwitchesFailWithTheMessageAndNothingSucceeds()
    {
        using var world = new VrWorld(DeviceChoice.Desktop, VRRuntime.Cardboard).Start();
        var heard = new List<string>();
        world.VR.EnableVR(true, _ => heard.Add("ok"), m => heard.Add(m));
        world.VR.EnableVR(false, _ => heard.Add("ok"), m => heard.Add(m));
        // Called without callbacks, the failure must pass quietly. The step that follows gives a
        // late callback the chance to show up before the list is compared.
        world.VR.EnableVR(true);
        world.Host.Step();
        Assert.Equal(["No VR system available", "No VR system available"], heard);
        Assert.False(world.VR.IsVREnabled());
    }

    [Fact]
    public void NamesCompareWithoutRegardToCase()
    {
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.Oculus).Start();
        Assert.True(world.VR.IsVRSystem("OCULUS"));
        Assert.False(world.VR.IsVRSystem("split"));
    }

    [Fact]
    public void TheBackEndStartsOnceEvenWhenVRIsSwitchedBeforeTheFirstFrame()
    {
        using var world = new VrWorld();
        // Load is used in place of Start, because Start steps frames after Init and would start
        // the real back-end before the counting one could be put in its place.
        world.Load(VrWorld.CameraScene());
        QvApi.Init();
        var counting = new CountingRuntime();
        world.VR._vrRuntime = counting;
        world.VR.EnableVR(true);
        world.VR.EnableVR(false);
        world.Host.Step(3);
        // Two switches before the first frame and three frames after them must add up to one
        // start, made with the main camera.
        Assert.Equal(1, counting.Starts);
        Assert.Same(Camera.main, counting.StartedWith);
    }

    [Fact]
    public void ARequestDuringASwitchIsReissuedWithItsCallbacksOnceTheSwitchEnds()
    {
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.SplitStereo).Start();
        var heard = new List<string>();
        world.VR.EnableVR(true, _ => heard.Add("on"), m => heard.Add(m));
        // The switch to split stereo is still running when EnableVR returns, so the second request
        // arrives in the middle of it. Failure messages go into the same list, so a refused
        // request would spoil the expected "on", "off".
        Assert.True(world.VR.IsSwitchingMode());
        world.VR.EnableVR(false, _ => heard.Add("off"), m => heard.Add(m));
        Assert.True(world.Host.RunUntil(() => heard.Count == 2, 120), string.Join(",", heard));
        Assert.Equal(["on", "off"], heard);
        Assert.False(world.VR.IsVREnabled());
        Assert.False(world.VR.IsSwitchingMode());
    }

    [Fact]
    public void TheVRCameraIsTheViewersElseTheMainCamera()
    {
        using var world = new VrWorld().Start(() =>
        {
            // The stage brings its own main camera; the viewer sits on a second one, so the test
            // can tell the two apart.
            SceneStage.Create();
            var other = new GameObject("Viewer Camera");
            other.AddComponent<Camera>();
            other.AddComponent<UniversalVRViewer>();
        });
        Assert.Equal("Viewer Camera", VRSystem.GetVRCamera()!.name);
        Assert.Same(UniversalVRViewer._instance!.transform, VRSystem.GetHeadTransform());
        // Loading a new single scene removes the viewer. The camera lookup then falls back to the
        // main camera, while the head transform has no fallback and is null. With no camera in the
        // scene, the camera is null too.
        world.Load(() => SceneStage.Create());
        Assert.Same(Camera.main, VRSystem.GetVRCamera());
        Assert.Null(VRSystem.GetHeadTransform());
        world.Load(() => new GameObject("empty"));
        Assert.Null(VRSystem.GetVRCamera());
    }

    /// <summary>
    /// Counts its starts and keeps the camera passed to the latest one; the rest is inherited from
    /// the base runtime.
    /// </summary>
    private sealed class CountingRuntime : VRSystemRuntimeBase
    {
        public int Starts;
        public Camera? StartedWith;

        public override void Start(Camera? cam)
        {
            Starts++;
            StartedWith = cam;
        }
    }
}
