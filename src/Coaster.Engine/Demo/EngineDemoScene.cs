namespace Coaster.Engine.Demo;

/// <summary>A small lit 3D scene with an orbiting camera: what the window shows before the game's scenes exist.</summary>
[ExtraScene]
public sealed class EngineDemoScene : SceneBuilder
{
    public const string SceneName = "engine-demo";

    public override string Name => SceneName;

    public override void Build()
    {
        RenderSettings.ambientLight = new Color(0.32f, 0.35f, 0.42f);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.45f, 0.62f, 0.86f);
        cam.farClipPlane = 200f;
        camera.AddComponent<OrbitCamera>();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.32f, 0.55f, 0.3f);

        Shape(PrimitiveType.Cube, new Vector3(-3f, 1f, 0f), new Color(0.9f, 0.35f, 0.25f), spin: true);
        Shape(PrimitiveType.Sphere, new Vector3(0f, 1.5f, 2f), new Color(0.95f, 0.8f, 0.3f), spin: false).transform.localScale = Vector3.one * 3f;
        Shape(PrimitiveType.Cylinder, new Vector3(3f, 1f, -1f), new Color(0.3f, 0.5f, 0.95f), spin: true);

        var label = new GameObject("Title").AddComponent<TextLabel>();
        label.text = "Coaster - engine demo";
        label.fontSize = 28;
    }

    private static GameObject Shape(PrimitiveType type, Vector3 position, Color color, bool spin)
    {
        var go = Primitives.Create(type);
        go.transform.position = position;
        go.GetComponent<MeshRenderer>()!.sharedMaterial!.color = color;
        if (spin) go.AddComponent<Spinner>();
        return go;
    }
}
