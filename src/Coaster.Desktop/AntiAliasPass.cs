using System.Numerics;
using Raylib_cs;

namespace Coaster.Desktop;

/// <summary>
/// Anti-aliasing as a pass over a finished picture: the scene is drawn into an off-screen target,
/// then copied to where it belongs through a shader that finds edges by their brightness and blends
/// across them along the edge. Multisampling would shade every sample on a software rasteriser;
/// this costs one full-screen draw.
/// </summary>
internal sealed class AntiAliasPass : IDisposable
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The four diagonal neighbours give the edge's slope; two taps a few pixels out along the edge,
    // kept only while they stay within the neighbourhood's brightness, smooth it. A software
    // rasteriser pays for every tap on every pixel (flat areas too: it runs both sides of a branch),
    // so the taps are few.
    public const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main() {
            // The picture is copied upright, pixel for pixel: a pixel's own texel is at its coordinates.
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec2 uv = gl_FragCoord.xy * texel;
            vec4 centre = texelFetch(texture0, p, 0);
            float m = luma(centre.rgb);
            // Named as on the page, rows counting down; the slope below depends on it.
            float nw = luma(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb);
            float ne = luma(texelFetch(texture0, p + ivec2(1, -1), 0).rgb);
            float sw = luma(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb);
            float se = luma(texelFetch(texture0, p + ivec2(1, 1), 0).rgb);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + damp);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 along = 0.25 * centre.rgb + 0.375 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float f = luma(along);
            // Flat areas (sky, grass) and taps that ran off the edge keep the pixel as it is.
            bool keep = hi - lo < max(0.04, hi * 0.12) || f < lo || f > hi;
            finalColor = vec4(keep ? centre.rgb : along, centre.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _locTexel;
    // Off-screen targets with their depth buffers, one per picture they stand in for; dropped when a frame no longer uses them.
    private readonly Dictionary<object, (RenderTexture2D target, bool used)> _targets = new(ReferenceEqualityComparer.Instance);

    public AntiAliasPass()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the driver did not take the shader: pictures are then drawn without the pass.</summary>
    public bool Ready { get; }

    internal Shader Shader => _shader;

    /// <summary>The off-screen colour and depth target standing in for <paramref name="owner"/>'s picture, at this size.</summary>
    public RenderTexture2D Target(object owner, int width, int height)
    {
        var key = owner;
        if (!_targets.TryGetValue(key, out var entry) || entry.target.Texture.Width != width || entry.target.Texture.Height != height)
        {
            if (entry.target.Id != 0) Raylib.UnloadRenderTexture(entry.target);
            entry.target = Raylib.LoadRenderTexture(width, height);
            // The pass samples between texels.
            Raylib.SetTextureFilter(entry.target.Texture, TextureFilter.Bilinear);
        }
        _targets[key] = (entry.target, true);
        return entry.target;
    }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of the bound target (of the same size, with
    /// its 2D projection set) through the pass, replacing what was there.
    /// </summary>
    public void Draw(RenderTexture2D source)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.DisableDepthTest();
        // Whichever face a camera left culled, the quad shows.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        // Targets hold their rows bottom first: the negative height keeps the picture upright.
        Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly List<object> _keys = new();

    /// <summary>Frees the targets no frame asked for since the last call.</summary>
    public void Collect()
    {
        _keys.Clear();
        _keys.AddRange(_targets.Keys);
        foreach (var key in _keys)
        {
            var (target, used) = _targets[key];
            if (used) _targets[key] = (target, false);
            else
            {
                Raylib.UnloadRenderTexture(target);
                _targets.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (target, _) in _targets.Values) Raylib.UnloadRenderTexture(target);
        _targets.Clear();
        Raylib.UnloadShader(_shader);
    }
}
