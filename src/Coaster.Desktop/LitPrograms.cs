using System.Numerics;
using Raylib_cs;

namespace Coaster.Desktop;

/// <summary>
/// The lit shader compiled once for each kind of surface (textured or not, times no shadow, one tap
/// or a filtered edge), with the frame's light, haze and shadow map set on all of them alike.
/// </summary>
internal sealed unsafe class LitPrograms : IDisposable
{
    internal sealed class Program
    {
        public required Shader Shader;
        public required Material Material;
        public int LightDir, LightColor, Ambient, Unlit, GroundAmbient, ViewPos, FogColor, FogDensity, LightVP, ShadowTexel, ShadowTexelSize, ShadowDepthRange, Cascade1, KeepWidth;
        // The "unlit" and "keepWidth" uniforms as last set this frame (NaN: not yet).
        public float UnlitValue = float.NaN;
        public Vector2 KeepWidthValue = new(float.NaN);
    }

    private readonly Program[] _programs = new Program[6];

    public LitPrograms()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            var (vertex, fragment) = LitShader.Sources(textured: i >= 3, shadowMode: i % 3);
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            // The shadow map rides in the material's second map, bound to texture unit 1.
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
            _programs[i] = new Program
            {
                Shader = shader,
                Material = material,
                LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
                LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
                Ambient = Raylib.GetShaderLocation(shader, "ambient"),
                Unlit = Raylib.GetShaderLocation(shader, "unlit"),
                GroundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient"),
                ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
                FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
                FogDensity = Raylib.GetShaderLocation(shader, "fogDensity"),
                LightVP = Raylib.GetShaderLocation(shader, "lightVP"),
                ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel"),
                ShadowTexelSize = Raylib.GetShaderLocation(shader, "shadowTexelSize"),
                ShadowDepthRange = Raylib.GetShaderLocation(shader, "shadowDepthRange"),
                Cascade1 = Raylib.GetShaderLocation(shader, "cascade1"),
                KeepWidth = Raylib.GetShaderLocation(shader, "keepWidth"),
            };
        }
    }

    /// <summary>The program for a surface; <paramref name="shadowMode"/> 0 none, 1 one tap, 2 a filtered edge.</summary>
    public Program Get(bool textured, int shadowMode) => _programs[(textured ? 3 : 0) + Math.Clamp(shadowMode, 0, 2)];

    public void SetLight(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 groundAmbient, Vector3 fogColor, float fogDensity)
    {
        foreach (var p in _programs)
        {
            Raylib.SetShaderValue(p.Shader, p.LightDir, lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.LightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.GroundAmbient, groundAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogDensity, fogDensity, ShaderUniformDataType.Float);
            p.UnlitValue = float.NaN;
            p.KeepWidthValue = new Vector2(float.NaN);
        }
    }

    /// <summary>The shadow map the shadowed programs read this frame, or none.</summary>
    public void SetShadow(ShadowMap? map)
    {
        foreach (var p in _programs)
        {
            p.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = map?.Texture ?? default;
            if (map is null) continue;
            Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, map.LightViewProjection);
            Raylib.SetShaderValue(p.Shader, p.ShadowTexel, map.Texel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.ShadowTexelSize, map.TexelSize, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.ShadowDepthRange, ShadowMap.DepthRange, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Cascade1, map.CascadeFromFinest(1), ShaderUniformDataType.Vec3);
        }
    }

    public void SetViewPos(Vector3 eye)
    {
        foreach (var p in _programs) Raylib.SetShaderValue(p.Shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the "unlit" uniform of a program, only when it changes: each upload binds the program again.</summary>
    public static void SetUnlit(Program p, float unlit)
    {
        if (unlit != p.UnlitValue) Raylib.SetShaderValue(p.Shader, p.Unlit, p.UnlitValue = unlit, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Sets how wide a mesh keeps on screen (<paramref name="metresPerPixel"/> at one metre away,
    /// times its pixels to keep; its thinnest part's metres across), only when it changes.
    /// </summary>
    public static void SetKeepWidth(Program p, float metresPerPixel, float pixels, float thinnest)
    {
        var value = pixels > 0f ? new Vector2(metresPerPixel * pixels, thinnest) : Vector2.Zero;
        if (value != p.KeepWidthValue) Raylib.SetShaderValue(p.Shader, p.KeepWidth, p.KeepWidthValue = value, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        foreach (var p in _programs)
        {
            Raylib.UnloadShader(p.Shader);
            Raylib.MemFree(p.Material.Maps);
        }
    }
}
