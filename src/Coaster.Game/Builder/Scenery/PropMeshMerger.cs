using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// Draws the placed props as a few meshes, one per material, instead of one per part: a hundred props are many
/// hundred draws otherwise. The props keep their objects and colliders; only their own renderers are switched off.
/// </summary>
public static class PropMeshMerger
{
    public const string MergedName = "MergedProps";
    // Keeps each merged mesh within 16-bit indices for the renderer's sake.
    private const int MaxVertices = 65000;

    private sealed class Batch
    {
        public readonly List<Vector3> vertices = new();
        public readonly List<Vector3> normals = new();
        public readonly List<Vector2> uv = new();
        public readonly List<Color> colors = new();
        public readonly List<int> triangles = new();
        public bool shadows;
    }

    /// <summary>Merges the shown props' meshes under <paramref name="parent"/>; answers the merged objects.</summary>
    public static List<GameObject> Merge(IEnumerable<SceneryProp> props, Transform parent)
    {
        var batches = new Dictionary<Material, List<Batch>>();
        foreach (var prop in props)
        {
            if (prop == null || !prop.gameObject.activeInHierarchy) continue;
            foreach (var renderer in prop.GetComponentsInChildren<MeshRenderer>())
            {
                if (!renderer.enabled || renderer.sharedMaterial is not { } material) continue;
                if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.vertexCount == 0) continue;
                if (!batches.TryGetValue(material, out var list)) batches[material] = list = [new Batch()];
                var batch = list[^1];
                if (batch.vertices.Count + mesh.vertexCount > MaxVertices) list.Add(batch = new Batch());
                Append(batch, mesh, renderer.transform.localToWorldMatrix);
                batch.shadows |= renderer.shadowCastingMode == ShadowCastingMode.On;
                renderer.enabled = false;
            }
        }
        var merged = new List<GameObject>();
        foreach (var (material, list) in batches)
            foreach (var batch in list)
            {
                var go = new GameObject(MergedName);
                go.transform.SetParent(parent, false);
                go.transform.SetPositionAndRotation(Vector3.zero, Quaternion.identity);
                var mesh = new Mesh { name = MergedName + " " + material.name };
                mesh.vertices = batch.vertices.ToArray();
                mesh.normals = batch.normals.ToArray();
                if (batch.uv.Count == batch.vertices.Count) mesh.uv = batch.uv.ToArray();
                if (batch.colors.Count == batch.vertices.Count) mesh.colors = batch.colors.ToArray();
                mesh.triangles = batch.triangles.ToArray();
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMaterial = material;
                r.shadowCastingMode = batch.shadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
                merged.Add(go);
            }
        return merged;
    }

    private static void Append(Batch batch, Mesh mesh, Matrix4x4 toWorld)
    {
        int offset = batch.vertices.Count;
        var v = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            batch.vertices.Add(toWorld.MultiplyPoint3x4(v[i]));
            batch.normals.Add(i < n.Length ? toWorld.MultiplyVector(n[i]).normalized : Vector3.up);
        }
        // Mixed meshes lose the channel a part lacks rather than shifting the others.
        if (mesh.uv.Length == v.Length && batch.uv.Count == offset) batch.uv.AddRange(mesh.uv);
        if (mesh.colors.Length == v.Length && batch.colors.Count == offset) batch.colors.AddRange(mesh.colors);
        foreach (int t in mesh.triangles) batch.triangles.Add(t + offset);
    }
}
