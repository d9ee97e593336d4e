using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// Draws the placed props as a few meshes, one per material, instead of one per part: a hundred props are many
/// hundred draws otherwise. The props keep their objects and colliders; only their own renderers are switched off.
/// Props are merged by square cells of the ground as well, so the view and the shadow map leave out the far ones:
/// one mesh spread over the whole ride is drawn whole, twice, from anywhere.
/// </summary>
public static class PropMeshMerger
{
    public const string MergedName = "MergedProps";
    // Each merged mesh stays within 16-bit indices, as the renderer draws them.
    private const int MaxVertices = 65000;
    /// <summary>Cell side, metres: about the shadow map's reach, so a cell is rarely cast for far less than it holds.</summary>
    public const float CellSize = 32f;

    private sealed class Batch
    {
        public readonly List<(Mesh mesh, Matrix4x4 toWorld)> parts = new();
        public int vertexCount, indexCount;
        public bool shadows, uv = true, colors = true;
    }

    /// <summary>Merges the shown props' meshes under <paramref name="parent"/>; answers the merged objects.</summary>
    public static List<GameObject> Merge(IEnumerable<SceneryProp> props, Transform parent)
    {
        var batches = new Dictionary<(Material, int, int), List<Batch>>();
        foreach (var prop in props)
        {
            if (prop == null || !prop.gameObject.activeInHierarchy) continue;
            // A prop falls in one cell by where it stands, whatever its parts reach.
            var at = prop.transform.position;
            int cx = (int)MathF.Floor(at.x / CellSize), cz = (int)MathF.Floor(at.z / CellSize);
            foreach (var renderer in prop.GetComponentsInChildren<MeshRenderer>())
            {
                if (!renderer.enabled || renderer.sharedMaterial is not { } material) continue;
                if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.vertexCount == 0) continue;
                if (!batches.TryGetValue((material, cx, cz), out var list)) batches[(material, cx, cz)] = list = [new Batch()];
                var batch = list[^1];
                if (batch.vertexCount + mesh.vertexCount > MaxVertices) list.Add(batch = new Batch());
                batch.parts.Add((mesh, renderer.transform.localToWorldMatrix));
                batch.vertexCount += mesh.vertexCount;
                batch.indexCount += mesh.triangles.Length;
                batch.shadows |= renderer.shadowCastingMode == ShadowCastingMode.On;
                batch.uv &= mesh.uv.Length == mesh.vertexCount;
                batch.colors &= mesh.colors.Length == mesh.vertexCount;
                renderer.enabled = false;
            }
        }
        var merged = new List<GameObject>();
        foreach (var ((material, _, _), list) in batches)
            foreach (var batch in list)
                merged.Add(Build(batch, material, parent));
        return merged;
    }

    private static GameObject Build(Batch batch, Material material, Transform parent)
    {
        var vertices = new Vector3[batch.vertexCount];
        var normals = new Vector3[batch.vertexCount];
        var uv = batch.uv ? new Vector2[batch.vertexCount] : null;
        var colors = batch.colors ? new Color[batch.vertexCount] : null;
        var triangles = new int[batch.indexCount];
        int v0 = 0, t0 = 0;
        foreach (var (mesh, toWorld) in batch.parts)
        {
            var v = mesh.vertices;
            var n = mesh.normals;
            for (int i = 0; i < v.Length; i++)
            {
                vertices[v0 + i] = toWorld.MultiplyPoint3x4(v[i]);
                normals[v0 + i] = i < n.Length ? toWorld.MultiplyVector(n[i]).normalized : Vector3.up;
            }
            if (uv is not null) Array.Copy(mesh.uv, 0, uv, v0, v.Length);
            if (colors is not null) Array.Copy(mesh.colors, 0, colors, v0, v.Length);
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i++) triangles[t0 + i] = t[i] + v0;
            v0 += v.Length;
            t0 += t.Length;
        }
        var go = new GameObject(MergedName);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(Vector3.zero, Quaternion.identity);
        var merged = new Mesh { name = MergedName + " " + material.name };
        merged.vertices = vertices;
        merged.normals = normals;
        if (uv is not null) merged.uv = uv;
        if (colors is not null) merged.colors = colors;
        merged.triangles = triangles;
        go.AddComponent<MeshFilter>().sharedMesh = merged;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = batch.shadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
        return go;
    }
}
