namespace Coaster.Engine.Demo;

/// <summary>The small lit world the engine's demo scenes share: sun, ground and coloured shapes.</summary>
public static class DemoWorld
{
    public static readonly Color Sky = new(0.45f, 0.62f, 0.86f);
    public static readonly Color AmbientLight = new(0.32f, 0.35f, 0.42f);

    /// <summary>The main camera (clearing to a colour, or to the sky), ambient light, a sun casting soft shadows and the ground.</summary>
    public static SceneStage Stage(Color? background = null)
    {
        var stage = SceneStage.Create(background).Ambient(AmbientLight).Sun(1.1f, LightShadows.Soft);
        Ground();
        return stage;
    }

    /// <summary>A 40 m ground plane.</summary>
    public static GameObject Ground()
    {
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        var renderer = ground.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial!.color = new Color(0.32f, 0.55f, 0.3f);
        // It only receives: nothing lies under it.
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return ground;
    }

    public static GameObject Shape(PrimitiveType type, Vector3 position, Color color, bool spin)
    {
        var go = Primitives.Create(type);
        go.transform.position = position;
        go.GetComponent<MeshRenderer>()!.sharedMaterial!.color = color;
        if (spin) go.AddComponent<Spinner>();
        return go;
    }
}
