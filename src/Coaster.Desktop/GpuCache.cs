/*
 * Looks up the GPU copy of an engine mesh, texture or render texture by object identity, and
 * uploads on a miss or when the engine object no longer matches its copy. Meshes and textures are
 * compared by version, render textures by size; a stale copy is unloaded before its replacement is
 * stored. Upload turns engine arrays into a Raylib mesh, and the opacity found at upload is kept
 * beside each copy. Collect unloads copies of destroyed meshes and textures, Dispose everything
 * left. The GPU handles belong to the cache, so callers must not unload them.
 */
using Raylib_cs;
using EMesh = Coaster.Engine.Mesh;
using ETexture = Coaster.Engine.Texture2D;

namespace Coaster.Desktop;

/// <summary>GPU copies of engine meshes and textures, uploaded again when their version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    // Each copy notes whether all its colours are fully opaque: those draw without blending.
    private readonly Dictionary<EMesh, (int version, Mesh gpu, bool opaque)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, (int version, Texture2D gpu, bool opaque)> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Keyed to a size, not a version: only a change of width or height makes a new target.
    /// </summary>
    private readonly Dictionary<Coaster.Engine.RenderTexture, (int w, int h, RenderTexture2D gpu)> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU render target of an engine render texture, made (or remade at a new size) on demand.</summary>
    public bool TryGetRenderTexture(Coaster.Engine.RenderTexture rt, out RenderTexture2D gpu)
    {
        if (!Coaster.Engine.EngineObject.IsAlive(rt)) { gpu = default; return false; }
        if (_targets.TryGetValue(rt, out var e) && e.w == rt.width && e.h == rt.height) { gpu = e.gpu; return true; }
        // Reached with an entry only when its size differs, for example 256x256 held and 512x512
        // asked; the old target goes before the new one takes its place.
        if (_targets.TryGetValue(rt, out e)) Raylib.UnloadRenderTexture(e.gpu);
        gpu = Raylib.LoadRenderTexture(rt.width, rt.height);
        _targets[rt] = (rt.width, rt.height, gpu);
        return true;
    }

    public bool TryGetMesh(EMesh mesh, out Mesh gpu) => TryGetMesh(mesh, out gpu, out _);

    /// <summary>The GPU copy of a mesh, and whether its vertex colours are all fully opaque.</summary>
    public bool TryGetMesh(EMesh mesh, out Mesh gpu, out bool opaque)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.version == mesh.version)
        {
            gpu = entry.gpu;
            opaque = entry.opaque;
            // A mesh with nothing to draw is cached too, with zero vertices, so it answers false
            // here without another upload until its version changes.
            return gpu.VertexCount > 0;
        }
        if (_meshes.TryGetValue(mesh, out entry) && entry.gpu.VertexCount > 0) Raylib.UnloadMesh(entry.gpu);
        gpu = Upload(mesh);
        // Judged on the rounded byte the GPU gets: alpha 0.999 becomes 255 and counts as opaque,
        // 0.99 becomes 252 and does not. A mesh without colours stays opaque, matching the white
        // that Upload fills in.
        opaque = true;
        foreach (var c in mesh.colors)
            if (ToByte(c.a) < 255) { opaque = false; break; }
        _meshes[mesh] = (mesh.version, gpu, opaque);
        return gpu.VertexCount > 0;
    }

    public Texture2D GetTexture(ETexture tex) => GetTexture(tex, out _);

    /// <summary>The GPU copy of a texture, and whether all its pixels are fully opaque.</summary>
    public Texture2D GetTexture(ETexture tex, out bool opaque)
    {
        if (_textures.TryGetValue(tex, out var entry) && entry.version == tex.version)
        {
            opaque = entry.opaque;
            return entry.gpu;
        }
        if (_textures.TryGetValue(tex, out entry)) Raylib.UnloadTexture(entry.gpu);
        var pixels = tex.pixels;
        opaque = true;
        // Pixels are four bytes each, RGBA, so alpha sits at 3, 7, 11 and so on; the first one
        // below 255 settles it.
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) { opaque = false; break; }
        Texture2D gpu;
        // The array is pinned only while the upload reads it. The image borrows managed memory, so
        // it must not go to UnloadImage.
        fixed (byte* p = tex.pixels)
        {
            var image = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, tex.filterMode == Coaster.Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, tex.wrapMode == Coaster.Engine.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _textures[tex] = (tex.version, gpu, opaque);
        return gpu;
    }

    /// <summary>
    /// Scratch lists for Collect, empty between calls and reused to spare an allocation each time.
    /// </summary>
    private readonly List<EMesh> _deadMeshes = new();
    private readonly List<ETexture> _deadTextures = new();

    /// <summary>Drops GPU copies of meshes and textures the game has destroyed.</summary>
    public void Collect()
    {
        // The dead are gathered first and removed afterwards, so the dictionary is not changed
        // while its keys are walked.
        foreach (var m in _meshes.Keys)
            if (!Coaster.Engine.EngineObject.IsAlive(m)) _deadMeshes.Add(m);
        foreach (var m in _deadMeshes)
        {
            if (_meshes[m].gpu.VertexCount > 0) Raylib.UnloadMesh(_meshes[m].gpu);
            _meshes.Remove(m);
        }
        _deadMeshes.Clear();
        foreach (var t in _textures.Keys)
            if (!Coaster.Engine.EngineObject.IsAlive(t)) _deadTextures.Add(t);
        foreach (var t in _deadTextures)
        {
            Raylib.UnloadTexture(_textures[t].gpu);
            _textures.Remove(t);
        }
        _deadTextures.Clear();
    }

    // Vertices stay in the engine's left-handed frame; the model matrix mirrors z once.
    private static Mesh Upload(EMesh src)
    {
        var verts = src.vertices;
        var tris = src.triangles;
        if (verts.Length == 0 || tris.Length < 3) return default;
        // Indices are 16-bit. Up to 65535 vertices the highest index, 65534, fits; beyond that the
        // triangles are unrolled to one vertex per corner, so 70000 vertices with 300000 indices
        // upload as 300000 vertices and no index array.
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
        };
        // These arrays come from Raylib's allocator because UnloadMesh frees them with it; managed
        // memory would not do.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        var normals = src.normals;
        var uvs = src.uv;
        var colors = src.colors;
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : tris[i];
            var p = verts[v];
            mesh.Vertices[i * 3] = p.x; mesh.Vertices[i * 3 + 1] = p.y; mesh.Vertices[i * 3 + 2] = p.z;
            // Normals, UVs and colours may be shorter than the vertices: the rest get up, zero and
            // white.
            var n = v < normals.Length ? normals[v] : Coaster.Engine.Vector3.up;
            mesh.Normals[i * 3] = n.x; mesh.Normals[i * 3 + 1] = n.y; mesh.Normals[i * 3 + 2] = n.z;
            var uv = v < uvs.Length ? uvs[v] : default;
            // Texture rows start at the top in memory; engine UVs count from the bottom.
            mesh.TexCoords[i * 2] = uv.x; mesh.TexCoords[i * 2 + 1] = 1f - uv.y;
            var c = v < colors.Length ? colors[v] : Coaster.Engine.Color.white;
            mesh.Colors[i * 4] = ToByte(c.r); mesh.Colors[i * 4 + 1] = ToByte(c.g); mesh.Colors[i * 4 + 2] = ToByte(c.b); mesh.Colors[i * 4 + 3] = ToByte(c.a);
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i];
        }
        // Fills in the buffer ids on this struct, so it must run before the copy is returned;
        // false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, 1.2 gives 255 and negatives give 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        // Must run while the window is still open, since unloading needs its graphics context.
        foreach (var (_, _, gpu) in _targets.Values) Raylib.UnloadRenderTexture(gpu);
        _targets.Clear();
        foreach (var (_, gpu, _) in _meshes.Values) if (gpu.VertexCount > 0) Raylib.UnloadMesh(gpu);
        foreach (var (_, gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
