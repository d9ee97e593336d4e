namespace Coaster.Engine;

public enum LightmapsMode { NonDirectional = 0, CombinedDirectional = 1 }

/// <summary>One of the scene's lightmaps: the baked light's colour (and, unused here, its direction).</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor { get; set; }
    public Texture2D? lightmapDir { get; set; }
}

/// <summary>
/// The scene's lightmaps. A renderer whose <see cref="Renderer.lightmapIndex"/> names one of them gets it
/// on its own material as "_Lightmap", its <see cref="Renderer.lightmapScaleOffset"/> as that texture's
/// scale and offset, before each draw; a shader that reads "_Lightmap" (content/Shaders/Lightmapped.txt)
/// multiplies its colour by it.
/// </summary>
public static class LightmapSettings
{
    public const string TextureName = "_Lightmap";

    public static LightmapData[] lightmaps
    {
        get => Engine.Current.RenderState.Lightmaps;
        set
        {
            var engine = Engine.Current;
            engine.RenderState.Lightmaps = value ?? [];
            if (engine.RenderState.Lightmaps.Length > 0) LightmapBinding.For(engine);
        }
    }

    public static LightmapsMode lightmapsMode { get => Engine.Current.RenderState.LightmapsMode; set => Engine.Current.RenderState.LightmapsMode = value; }
}

/// <summary>Hands each lightmapped renderer its lightmap before the draw.</summary>
internal sealed class LightmapBinding : EngineSystem
{
    private readonly Engine _engine;

    private LightmapBinding(Engine engine) : base(SystemPhase.Draw) => _engine = engine;

    public static LightmapBinding For(Engine engine) => SystemPerEngine<LightmapBinding>.For(engine, static e => new LightmapBinding(e));

    public override void PreRender()
    {
        var maps = _engine.RenderState.Lightmaps;
        if (maps.Length == 0) return;
        foreach (var r in _engine.Render.Renderers) Bind(r, maps);
    }

    internal static void Bind(Renderer r, LightmapData[] maps)
    {
        int i = r.lightmapIndex;
        // Out of range (or -1, none, and 0xFFFE, the engine's "not lightmapped"): drawn as it is.
        if (i < 0 || i >= maps.Length || maps[i].lightmapColor is not { } colour || r.sharedMaterial is null) return;
        var m = r.material;
        var so = r.lightmapScaleOffset;
        m.SetTexture(LightmapSettings.TextureName, colour);
        m.SetTextureScale(LightmapSettings.TextureName, new Vector2(so.x, so.y));
        m.SetTextureOffset(LightmapSettings.TextureName, new Vector2(so.z, so.w));
    }
}
