using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>
/// Materials that name a shader under content/Shaders: compiled once per name, their parameters set
/// on the uniforms of the same names before each draw. A shader that fails to compile is reported once
/// and its materials fall back to the built-in one.
/// </summary>
internal sealed unsafe class CustomShaders : IDisposable
{
    // Texture slots 0..6 are plain 2D maps for the renderer; later ones are cube maps.
    private const int MaxTextures = 7;

    private sealed class Entry
    {
        public required Shader Shader;
        public required Material Material;
        public required E.Shader Source;
        public required int DefaultAlbedoLoc;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);

        public int Loc(string name)
        {
            if (!Locations.TryGetValue(name, out int loc)) Locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    private readonly Dictionary<string, Entry?> _byName = new(StringComparer.Ordinal);
    private readonly GpuCache _gpu;
    private readonly List<string> _textureNames = new();

    public CustomShaders(GpuCache gpu) => _gpu = gpu;

    /// <summary>Whether a material draws with one of these shaders (they keep blending on: their output may be see-through).</summary>
    public bool Handles(E.Material mat) => Get(mat.shader) is not null;

    /// <summary>The renderer's material for an engine material with a custom shader, its parameters set; false for the built-in shaders.</summary>
    public bool TryPrepare(E.Material? mat, out Material prepared)
    {
        prepared = default;
        if (mat is null || Get(mat.shader) is not { } entry) return false;
        var shader = entry.Shader;
        foreach (var (name, value) in mat.Floats)
            if (entry.Loc(name) is >= 0 and var loc) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        foreach (var (name, c) in mat.Colors)
            if (entry.Loc(name) is >= 0 and var loc) Raylib.SetShaderValue(shader, loc, new System.Numerics.Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        foreach (var (name, v) in mat.Vectors)
            if (entry.Loc(name) is >= 0 and var loc) Raylib.SetShaderValue(shader, loc, new System.Numerics.Vector4(v.x, v.y, v.z, v.w), ShaderUniformDataType.Vec4);

        // The main texture takes slot 0 (the renderer's "texture0" when the shader has no "_MainTex"), the others follow by name.
        _textureNames.Clear();
        foreach (var name in mat.Textures.Keys)
            if (name != "_MainTex" && entry.Source.uniforms.Contains(name)) _textureNames.Add(name);
        _textureNames.Sort(StringComparer.Ordinal);
        _textureNames.Insert(0, "_MainTex");
        var material = entry.Material;
        for (int slot = 0; slot < MaxTextures; slot++)
        {
            var name = slot < _textureNames.Count ? _textureNames[slot] : null;
            var tex = name is null ? null : mat.GetTexture(name);
            int loc = name is null ? -1 : entry.Loc(name);
            if (slot == 0 && loc < 0) loc = entry.DefaultAlbedoLoc;
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = loc;
            if (!Resolve(tex, out var gpuTex, out bool renderTarget))
            {
                // An unset main texture reads white, as for the built-in shaders.
                material.Maps[slot].Texture = slot == 0 ? White : default;
                continue;
            }
            material.Maps[slot].Texture = gpuTex;
            // Mesh texture coordinates reach the shader flipped for pictures (rows top first); render targets are bottom first.
            var offset = mat.GetTextureOffset(name!);
            var scale = mat.GetTextureScale(name!);
            var st = renderTarget
                ? new System.Numerics.Vector4(scale.x, -scale.y, offset.x, scale.y + offset.y)
                : new System.Numerics.Vector4(scale.x, scale.y, offset.x, 1f - scale.y - offset.y);
            if (entry.Loc(name + "_ST") is >= 0 and var stLoc) Raylib.SetShaderValue(shader, stLoc, st, ShaderUniformDataType.Vec4);
        }
        var col = mat.color;
        material.Maps[0].Color = SceneRenderer.ToRay(col);
        prepared = material;
        return true;
    }

    private static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private bool Resolve(E.Texture? tex, out Texture2D gpu, out bool renderTarget)
    {
        renderTarget = false;
        gpu = default;
        switch (tex)
        {
            case E.Texture2D t2 when E.EngineObject.IsAlive(t2):
                gpu = _gpu.GetTexture(t2);
                return true;
            case E.RenderTexture rt when _gpu.TryGetRenderTexture(rt, out var target):
                gpu = target.Texture;
                renderTarget = true;
                return true;
            default:
                return false;
        }
    }

    private Entry? Get(string name)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        Entry? entry = null;
        if (E.Shader.Find(name) is { } source)
        {
            var shader = Raylib.LoadShaderFromMemory(source.vertexSource, source.fragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                E.Debug.LogError($"Shader '{name}' did not compile; its materials use the built-in shader");
            else
            {
                var material = Raylib.LoadMaterialDefault();
                material.Shader = shader;
                entry = new Entry { Shader = shader, Material = material, Source = source, DefaultAlbedoLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo] };
            }
        }
        _byName[name] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in _byName.Values)
        {
            if (entry is null) continue;
            Raylib.UnloadShader(entry.Shader);
            // Not UnloadMaterial: the maps point at textures the cache owns.
            Raylib.MemFree(entry.Material.Maps);
        }
        _byName.Clear();
    }
}
