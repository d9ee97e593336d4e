namespace Coaster.Engine.Demo;

/// <summary>The small lit world the engine's demo scenes share: sun, ground and coloured shapes.</summary>
public static class DemoWorld
{
    public static readonly Color Sky = new(0.45f, 0.62f, 0.86f);

    /// <summary>Ambient light, a sun and a 40 m ground plane.</summary>
    public static void SunAndGround()
    {
        RenderSettings.ambientLight = new Color(0.32f, 0.35f, 0.42f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.32f, 0.55f, 0.3f);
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
