/*
 * Holds what a surface is drawn with: a shader name, a queue number and parameters kept in a
 * separate dictionary for each value type, keyed by case-sensitive name. Setters add or replace an
 * entry, and getters answer a default when the name is missing. The shorthand properties for
 * colour and main texture keep no state of their own but go through the same setters and getters
 * under fixed names. SetPass passes the instance itself to GL for immediate drawing.
 */
namespace Coaster.Engine;

/// <summary>How a surface is drawn: a shader name and named parameters (colours, vectors, textures, floats).</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Offset and scale share one entry under the texture's name, apart from the texture itself, so
    /// tiling can be set before a texture is, and outlives a change of texture.
    /// </summary>
    private readonly Dictionary<string, (Vector2 offset, Vector2 scale)> _st = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    /// <summary>
    /// Setting the colour here stores a "_Color" entry, so HasProperty("_Color") is true from the
    /// start.
    /// </summary>
    public Material(string shader = "Standard") { this.shader = shader; color = Color.white; }

    /// <summary>A material drawn with a custom shader (<see cref="Shader.Find"/>).</summary>
    public Material(Shader shader) : this(shader.name) { }

    /// <summary>
    /// Copies the dictionaries entry by entry, so a later set on either material leaves the other
    /// alone. Textures are copied as references: both materials show the same texture object.
    /// </summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._st) _st[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
    }

    /// <summary>"Standard" (lit), "Unlit", "Transparent" or a host shader name.</summary>
    public string shader { get; set; }
    public int renderQueue { get; set; } = 2000;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 mainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    /// <summary>
    /// Looks for the key, not the value: a texture set to null still counts, while a name with only
    /// an offset or scale does not.
    /// </summary>
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || _vectors.ContainsKey(name);
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.white;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.zero;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector2 GetTextureOffset(string name) => _st.TryGetValue(name, out var st) ? st.offset : Vector2.zero;
    public Vector2 GetTextureScale(string name) => _st.TryGetValue(name, out var st) ? st.scale : Vector2.one;
    /// <summary>
    /// Reads the stored scale back so that only the offset changes. On a name with no entry, an
    /// offset of (0.5, 0) is stored with scale (1, 1).
    /// </summary>
    public void SetTextureOffset(string name, Vector2 v) => _st[name] = (v, GetTextureScale(name));
    public void SetTextureScale(string name, Vector2 v) => _st[name] = (GetTextureOffset(name), v);

    /// <summary>Every material has one pass.</summary>
    public int passCount => 1;

    /// <summary>
    /// Makes this material, with its parameters as they are now, the one that immediate drawing
    /// (<see cref="Graphics.DrawMeshNow(Mesh, Vector3, Quaternion)"/>) uses; false for a pass it lacks.
    /// </summary>
    public bool SetPass(int pass)
    {
        // With one pass, only 0 gets through; on false the material GL already had stays in place.
        if (pass < 0 || pass >= passCount) return false;
        GL.SetMaterialPass(this);
        return true;
    }

    /// <summary>
    /// These are live views, not copies: a later set shows through them.
    /// </summary>
    internal IReadOnlyDictionary<string, Color> Colors => _colors;
    internal IReadOnlyDictionary<string, float> Floats => _floats;
    internal IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    internal IReadOnlyDictionary<string, Texture?> Textures => _textures;
}
