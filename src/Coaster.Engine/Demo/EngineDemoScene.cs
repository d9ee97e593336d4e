/*
 * Sets up a lit world from DemoWorld with three shapes and a text title. Motion afterwards comes
 * from the OrbitCamera on the stage's camera and the Spinners on the cube and the cylinder.
 */
namespace Coaster.Engine.Demo;

/// <summary>A small lit 3D scene with an orbiting camera: what the window shows before the game's scenes exist.</summary>
[ExtraScene]
public sealed class EngineDemoScene : SceneBuilder
{
    public const string SceneName = DemoScenes.EngineDemo;

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = DemoWorld.Stage(DemoWorld.Sky);
        stage.camera.farClipPlane = 200f;
        stage.camera.gameObject.AddComponent<OrbitCamera>();

        DemoWorld.Shape(PrimitiveType.Cube, new Vector3(-3f, 1f, 0f), new Color(0.9f, 0.35f, 0.25f), spin: true);
        // Centred at height 1.5, a sphere of unit diameter scaled by 3 just touches the ground.
        DemoWorld.Shape(PrimitiveType.Sphere, new Vector3(0f, 1.5f, 2f), new Color(0.95f, 0.8f, 0.3f), spin: false).transform.localScale = Vector3.one * 3f;
        DemoWorld.Shape(PrimitiveType.Cylinder, new Vector3(3f, 1f, -1f), new Color(0.3f, 0.5f, 0.95f), spin: true);

        var label = new GameObject("Title").AddComponent<TextLabel>();
        label.text = "Coaster - engine demo";
        label.fontSize = 28;
    }
}
