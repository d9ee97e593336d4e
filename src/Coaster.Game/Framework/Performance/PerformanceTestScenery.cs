/*
 * Builds a fixed load for PerformanceCheck: 144 grid cells with a pillar and a car each, plus a
 * light with soft shadows, all under one root. The layout has no randomness, so each run draws the
 * same scene.
 */
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// The scenery the frame-rate test shows: a grid of lit track pillars and cars, busy enough that a
/// slow device shows it, hidden until the test runs.
/// </summary>
public static class PerformanceTestScenery
{
    public const int Columns = 12;
    public const int Rows = 12;

    public static GameObject Build(Transform? parent = null)
    {
        var root = new GameObject("[performance-scenery]");
        if (parent != null) root.transform.SetParent(parent, false);
        // Two materials serve all 288 meshes; assigning them through sharedMaterial avoids a copy
        // for each renderer.
        var steel = new Material { name = "steel", color = new Color(0.55f, 0.58f, 0.62f) };
        var paint = new Material { name = "paint", color = new Color(0.85f, 0.25f, 0.2f) };
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++)
            {
                var pillar = Primitives.Create(PrimitiveType.Cylinder, $"pillar {x}-{z}");
                pillar.transform.SetParent(root.transform, false);
                // With 12 columns x runs from -12 to 10, and z runs from 4 to 26 over the rows.
                pillar.transform.localPosition = new Vector3((x - Columns / 2f) * 2f, 1.5f, z * 2f + 4f);
                pillar.transform.localScale = new Vector3(0.3f, 3f, 0.3f);
                pillar.GetComponent<MeshRenderer>()!.sharedMaterial = steel;

                var car = Primitives.Create(PrimitiveType.Cube, $"car {x}-{z}");
                car.transform.SetParent(root.transform, false);
                car.transform.localPosition = new Vector3((x - Columns / 2f) * 2f, 3.3f, z * 2f + 4f);
                // Turns each car by a repeatable angle: cell 1-2 gives 59 degrees, and cell 11-11
                // gives 528, which wraps to 168.
                car.transform.localRotation = Quaternion.Euler(0f, (x * 37 + z * 11) % 360, 0f);
                car.transform.localScale = new Vector3(1.2f, 0.6f, 0.8f);
                car.GetComponent<MeshRenderer>()!.sharedMaterial = paint;
            }
        var sun = new GameObject("scenery sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.localRotation = Quaternion.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Soft;
        // Switching the root off hides the meshes and the light together, so the caller needs only
        // this one object.
        root.SetActive(false);
        return root;
    }
}
