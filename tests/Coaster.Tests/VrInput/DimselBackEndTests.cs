/*
 * Switches VR on and off through a VrWorld and checks what happens to the main camera, the stereo
 * rig and the reticle. While VR is on, the camera's culling mask and clear flags are blanked and a
 * rig with a DimselController hangs under it; switching off must give the camera its own settings
 * back. Tests start the world with a scene action, call EnableVR or load another scene, and then
 * read Camera.main again, since a load brings a new camera.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class DimselBackEndTests
{
    /// <summary>
    /// Binary 1011 selects layers 0, 1 and 3. It differs from 0, the blanked mask, and from -1, the
    /// mask of a camera left as built, so a restored mask cannot be mistaken for either.
    /// </summary>
    private const int OwnMask = 0b1011;

    /// <summary>
    /// Returns an action instead of building at once, because Start and Load run the scene
    /// themselves.
    /// </summary>
    private static Action OwnCamera(StartMode mode = StartMode.KeepCurrent) => VrWorld.CameraScene(mode, configure: cam =>
    {
        cam.cullingMask = OwnMask;
        cam.clearFlags = CameraClearFlags.SolidColor;
    });

    [Fact]
    public void OnThenOnAgainThenOffGivesTheCameraBackExactlyItsOwnSettings()
    {
        using var world = new VrWorld().Start(OwnCamera());
        var cam = Camera.main!;
        world.VR.EnableVR(true);
        Assert.Equal((0, CameraClearFlags.Nothing), (cam.cullingMask, cam.clearFlags));
        Assert.False(cam.allowMSAA);
        var rig = EngineObject.FindObjectOfType<DimselController>()!;
        Assert.Same(cam.transform, rig.transform.parent);
        Assert.True(rig.gameObject.activeSelf);
        // The repeated request meets a camera that is already blanked. If its settings were saved
        // again here, switching off would restore 0 and Nothing instead of the camera's own
        // values.
        world.VR.EnableVR(true);
        world.Host.Step();
        world.VR.EnableVR(false);
        Assert.Equal((OwnMask, CameraClearFlags.SolidColor), (cam.cullingMask, cam.clearFlags));
        // The rig is switched off and not removed, so the reference taken earlier can still be
        // read.
        Assert.False(rig.gameObject.activeSelf);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void ASceneChangeWithVROffLeavesTheNewCamerasOwnSettingsAlone()
    {
        using var world = new VrWorld().Start(OwnCamera());
        world.VR.EnableVR(true);
        world.VR.EnableVR(false);
        // The new camera has the mask -1, so values saved from the old camera would show up as
        // 0b1011 if they were applied to it.
        world.Load(VrWorld.CameraScene());
        var fresh = Camera.main!;
        Assert.Equal((-1, CameraClearFlags.SolidColor), (fresh.cullingMask, fresh.clearFlags));

        // And a camera the back-end never saw, when Start found none, keeps its own too.
        using var bare = new VrWorld().Start(() => new GameObject("nothing"));
        bare.Load(VrWorld.CameraScene());
        Assert.Equal(-1, Camera.main!.cullingMask);
    }

    [Fact]
    public void VRAtStartBuildsTheRigAndBlanksTheCameraBeforeAnyRequest()
    {
        // No EnableVR call follows; starting with VR on is enough to build the rig and blank the
        // camera.
        using var world = new VrWorld(vrAtStart: true).Start(OwnCamera());
        var cam = Camera.main!;
        Assert.True(world.VR.IsVREnabled());
        Assert.Equal(0, cam.cullingMask);
        var rig = EngineObject.FindObjectOfType<DimselController>()!;
        Assert.True(rig.gameObject.activeInHierarchy);
        Assert.Equal(["CameraLeft", "CameraRight"], rig.GetCameras().Select(c => c.name));
        // The eyes took the camera's own clear settings, not the blanked ones.
        Assert.All(rig.GetCameras(), c => Assert.Equal(CameraClearFlags.SolidColor, c.clearFlags));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void WithoutACameraTheSwitchLogsTheMissingCameraAndStillSucceeds()
    {
        using var world = new VrWorld().Start(() => new GameObject("nothing"));
        var heard = new List<Camera?>();
        // The success callback receives the camera, which is null here, so one null entry means
        // success was reported once.
        world.VR.EnableVR(true, c => heard.Add(c));
        Assert.Equal([null], heard);
        Assert.True(world.VR.IsVREnabled());
        Assert.Contains(VRSystemDimselVR.NoCameraMessage, world.Host.Errors);
    }

    [Fact]
    public void WithoutItsRigTheSwitchFailsAndVRStaysOffWithTheCameraUntouched()
    {
        using var world = new VrWorld().Start(OwnCamera());
        // A rig template that carries no stereo controller stands for a missing one.
        Resources.RegisterTemplate(VRSystemDimselVR.RigTemplate, () => new GameObject("empty rig"));
        var cam = Camera.main!;
        var heard = new List<string>();
        // Both callbacks write to the same list, so a single entry with the rig message shows that
        // failure was reported once and success never.
        world.VR.EnableVR(true, _ => heard.Add("succeeded"), e => heard.Add(e));
        Assert.Equal([VRSystemDimselVR.NoRigMessage], heard);
        Assert.False(world.VR.IsVREnabled());
        Assert.Equal((OwnMask, CameraClearFlags.SolidColor), (cam.cullingMask, cam.clearFlags));
        Assert.Equal([VRSystemDimselVR.NoRigMessage], world.Host.Errors);
        world.Host.Step();
        // Inactive objects are searched too, so a rig that was built and merely switched off would
        // also be found.
        Assert.Null(EngineObject.FindObjectOfType<DimselController>(includeInactive: true));
    }

    [Fact]
    public void AfterASceneLoadWithVROnTheNewCameraGetsANewRig()
    {
        using var world = new VrWorld(vrAtStart: true).Start(OwnCamera());
        var first = EngineObject.FindObjectOfType<DimselController>()!;
        world.Load(OwnCamera());
        // VR is already on, yet the request still has to leave the new scene's camera with a rig,
        // since the first rig belonged to the old camera.
        world.VR.EnableVR(true);
        var second = EngineObject.FindObjectOfType<DimselController>()!;
        Assert.NotSame(first, second);
        Assert.Same(Camera.main!.transform, second.transform.parent);
        Assert.Equal(0, Camera.main.cullingMask);
        world.VR.EnableVR(false);
        Assert.Equal(OwnMask, Camera.main.cullingMask);
    }

    /// <summary>
    /// On and Off override the state VR had before the scene, and KeepCurrent preserves it; in each
    /// row the reticle is shown exactly when VR ends up on.
    /// </summary>
    public static TheoryData<StartMode, bool, bool, bool> StartModes => new()
    {
        // mode, VR on before the scene, VR on after, reticle shown
        { StartMode.KeepCurrent, false, false, false },
        { StartMode.KeepCurrent, true, true, true },
        { StartMode.On, false, true, true },
        { StartMode.On, true, true, true },
        { StartMode.Off, true, false, false },
        { StartMode.Off, false, false, false },
    };

    [Theory]
    [MemberData(nameof(StartModes))]
    public void TheViewersStartModeDecidesVRAndTheReticleFollows(StartMode mode, bool before, bool after, bool reticle)
    {
        // The world first starts with its default scene, so VR already has its earlier state when
        // the viewer under test is loaded.
        using var world = new VrWorld(vrAtStart: before).Start();
        world.Load(VrWorld.CameraScene(mode));
        var crosshair = EngineObject.FindObjectOfType<GazeCrosshair>()!;
        world.Host.Step(3);
        Assert.Equal(after, world.VR.IsVREnabled());
        Assert.Equal(reticle, crosshair.IsVisible());

        // The reticle follows later switches.
        world.VR.EnableVR(!after);
        world.Host.Step();
        Assert.Equal(!after, crosshair.IsVisible());
    }

    [Fact]
    public void WithTheReticleSwitchedOffForVRItStaysHiddenThroughEverySwitch()
    {
        // The viewer's own reticle option is turned off while the scene is built, before VR
        // starts.
        using var world = new VrWorld().Start(VrWorld.CameraScene(StartMode.On, configure: cam => cam.GetComponent<UniversalVRViewer>()!.enableReticleVR = false));
        var crosshair = EngineObject.FindObjectOfType<GazeCrosshair>()!;
        foreach (bool on in new[] { true, false, true })
        {
            world.VR.EnableVR(on);
            world.Host.Step(2);
            Assert.False(crosshair.IsVisible());
        }
    }

    [Fact]
    public void AViewerWithoutAReticleWorks()
    {
        // There is no crosshair in this scene, so the viewer has to run several frames with VR on
        // and log no error.
        using var world = new VrWorld().Start(VrWorld.CameraScene(StartMode.On, reticle: false));
        world.Host.Step(3);
        Assert.True(world.VR.IsVREnabled());
        Assert.Empty(world.Host.Errors);
    }
}
