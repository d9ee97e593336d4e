using Coaster.Engine;
using Coaster.Engine.Demo;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// The demo world seen through the VR camera: stereo viewer where the device and build allow it,
/// else the flat screen with drag to look; a world-space menu ahead selected by gaze, tap or "Submit".
/// </summary>
[ExtraScene]
public sealed class VrDemoScene : SceneBuilder
{
    public const string SceneName = SceneNames.VrDemo;
    public static readonly Vector3 RigPosition = new(0f, 1.5f, -2.5f);
    /// <summary>How far ahead of the rig the menu stands.</summary>
    public const float MenuDistance = 2.5f;

    public override string Name => SceneName;

    public const string InputMappingObjectName = "[input mapping]";

    public override void Build()
    {
        var stage = DemoWorld.Stage(DemoWorld.Sky);
        DemoWorld.Shape(PrimitiveType.Cube, new Vector3(-1.2f, 0.8f, 1.5f), new Color(0.9f, 0.35f, 0.25f), spin: true);
        DemoWorld.Shape(PrimitiveType.Sphere, new Vector3(1.2f, 1f, 2.5f), new Color(0.95f, 0.8f, 0.3f), spin: false);
        DemoWorld.Shape(PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 4f), new Color(0.3f, 0.5f, 0.95f), spin: true);

        // The framework runs here too, so the viewer's start mode has a VR system to ask.
        new GameObject("[quorvex]").AddComponent<QvApi>().actionReady = ActionReady.Nothing;
        new GameObject(InputMappingObjectName).AddComponent<Coaster.Engine.InputMapping.InputManager>();

        var rig = new GameObject("VR Rig");
        rig.transform.position = RigPosition;
        var centre = rig.AddComponent<CenterViewDirectionVR>();

        var cam = stage.camera;
        cam.transform.SetParent(rig.transform, false);
        cam.transform.localPosition = Vector3.zero;
        cam.transform.localRotation = Quaternion.identity;
        cam.farClipPlane = 200f;
        var viewer = cam.gameObject.AddComponent<UniversalVRViewer>();
        viewer.startMode = StartMode.On;
        centre._vrCam = viewer;
        viewer.defaultReticle = GazeReticle.Create(cam.transform);
        cam.gameObject.AddComponent<TouchMouseCamera>();
        cam.gameObject.AddComponent<VrDemoLookSwitch>();

        VrDemoMenu.Build(RigPosition + new Vector3(0f, 0f, MenuDistance));
        Coaster.Engine.UI.UIFactory.EventSystem();
    }
}
