
/*
 * Builds a small world and a head object carrying three cameras. The two eyes, set apart sideways,
 * each render the world into their own texture; the stage's own camera renders no objects and
 * carries the StereoDemoPresenter that puts both textures on the window. The depths 0, 1 and 2 set
 * the order, so the eye pictures are ready when the last camera's post-render uses them.
 */
namespace Coaster.Engine.Demo;

/// <summary>
/// Two eye cameras render a small scene into their own textures; a third camera's post-render
/// draws each through the barrel-distortion shader into its half of the window.
/// </summary>
[ExtraScene]
public sealed class StereoDemoScene : SceneBuilder
{
    public const string SceneName = DemoScenes.StereoDemo;

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = DemoWorld.Stage();
        DemoWorld.Shape(PrimitiveType.Cube, new Vector3(-1.2f, 0.8f, 1.5f), new Color(0.9f, 0.35f, 0.25f), spin: true);
        DemoWorld.Shape(PrimitiveType.Sphere, new Vector3(1.2f, 1f, 2.5f), new Color(0.95f, 0.8f, 0.3f), spin: false);
        DemoWorld.Shape(PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 4f), new Color(0.3f, 0.5f, 0.95f), spin: true);

        var title = new GameObject("Title");
        title.transform.position = new Vector3(0f, 2.6f, 4f);
        var text = title.AddComponent<TextMesh>();
        text.text = "Stereo";
        text.characterSize = 0.12f;
        text.color = new Color(1f, 0.95f, 0.85f);

        var head = new GameObject("Head");
        head.transform.position = new Vector3(0f, 1.5f, -2.5f);
        // The tilt is set on the head alone; the eyes are its children without a rotation of their
        // own, so their views stay parallel.
        head.transform.rotation = Quaternion.Euler(8f, 0f, 0f);
        var left = Eye(head, "CameraLeft", -1, 0);
        var right = Eye(head, "CameraRight", +1, 1);

        var screenCam = stage.camera;
        var screen = screenCam.gameObject;
        screen.name = "Screen Camera";
        screen.transform.SetParent(head.transform, false);
        // Draws no scene of its own: only what its post-render puts on the window.
        screenCam.clearFlags = CameraClearFlags.Nothing;
        // An empty mask leaves out all layers, so the world is not drawn a third time over the
        // window.
        screenCam.cullingMask = 0;
        screenCam.orthographic = true;
        screenCam.depth = 2;
        var presenter = screen.AddComponent<StereoDemoPresenter>();
        // Assigned after AddComponent, which works because the presenter reads the eyes only when
        // it draws, not in Awake.
        presenter.leftEye = left;
        presenter.rightEye = right;
    }

    private static Camera Eye(GameObject head, string name, int side, int depth)
    {
        var go = new GameObject(name);
        go.transform.SetParent(head.transform, false);
        // Half the separation to each side of the head: -0.031 m for the left eye, +0.031 m for
        // the right.
        go.transform.localPosition = new Vector3(side * StereoDemoPresenter.EyeSeparation * 0.5f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = DemoWorld.Sky;
        cam.fieldOfView = 85f;
        cam.depth = depth;
        // Each eye gets half the window's width and its full height, so 1280 by 720 gives 640 by
        // 720. The floor of 64 keeps the size valid when the window is tiny or reports zero.
        cam.targetTexture = new RenderTexture(Math.Max(64, Screen.width / 2), Math.Max(64, Screen.height), 16) { name = name + " Texture" };
        return cam;
    }
}
