using System.Text;
using System.Text.RegularExpressions;

namespace Coaster.Engine;

/// <summary>
/// A custom surface shader: GLSL source of both stages from a text resource "Shaders/&lt;name&gt;",
/// the stages introduced by lines "#shader vertex" and "#shader fragment". A material names it in
/// <see cref="Material.shader"/>; the window host compiles it and sets the material's parameters on
/// the uniforms of the same names (floats, vec4 vectors and colours, sampler2D textures, each
/// texture with a vec4 "&lt;name&gt;_ST" that maps the mesh's texture coordinates onto it).
/// </summary>
public sealed partial class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader?> _found = new(StringComparer.Ordinal);

    private Shader(string name, string vertex, string fragment)
    {
        this.name = name;
        vertexSource = vertex;
        fragmentSource = fragment;
        uniforms = UniformPattern().Matches(vertex + "\n" + fragment).Select(m => m.Groups[2].Value).ToHashSet(StringComparer.Ordinal);
    }

    public string vertexSource { get; }
    public string fragmentSource { get; }
    /// <summary>Names of the uniforms either stage declares.</summary>
    public IReadOnlySet<string> uniforms { get; }

    /// <summary>The shader of that name under Shaders/, or null when there is none or it lacks a stage.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_found.TryGetValue(name, out var known)) return known;
        var asset = Resources.Load<TextAsset>("Shaders/" + name);
        var shader = asset is null ? null : Parse(name, asset.text);
        if (asset is not null && shader is null) Debug.LogError($"Shader '{name}' needs a \"#shader vertex\" and a \"#shader fragment\" section");
        _found[name] = shader;
        return shader;
    }

    /// <summary>Splits a source text into its two stages; null when either is missing.</summary>
    public static Shader? Parse(string name, string source)
    {
        StringBuilder? current = null;
        StringBuilder vertex = new(), fragment = new();
        bool sawVertex = false, sawFragment = false;
        foreach (var raw in source.Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("#shader ", StringComparison.Ordinal))
            {
                var stage = line[8..].Trim();
                if (stage == "vertex") { current = vertex; sawVertex = true; }
                else if (stage == "fragment") { current = fragment; sawFragment = true; }
                else current = null;
                continue;
            }
            current?.Append(raw).Append('\n');
        }
        return sawVertex && sawFragment ? new Shader(name, vertex.ToString(), fragment.ToString()) : null;
    }

    [GeneratedRegex(@"\buniform\s+(\w+)\s+(\w+)")]
    private static partial Regex UniformPattern();

    [ResetOnNewProcess]
    private static void Reset() => _found.Clear();
}
