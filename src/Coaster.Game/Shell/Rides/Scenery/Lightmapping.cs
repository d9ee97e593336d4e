using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>A renderer's place in the scene's lightmaps, as recorded when they were baked.</summary>
public sealed class LightMapData : Behaviour
{
    [Serializable]
    public struct RendererInfo
    {
#pragma warning disable IDE1006 // named as the framework's design names them
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
#pragma warning restore IDE1006
    }

#pragma warning disable IDE1006
    public RendererInfo m_RendererInfo;
#pragma warning restore IDE1006

    /// <summary>Records its object's renderer and that renderer's lightmap index and scale-offset; nothing without a renderer.</summary>
    public void GetInfo()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        m_RendererInfo = new RendererInfo { renderer = r, lightmapIndex = r.lightmapIndex, lightmapOffsetScale = r.lightmapScaleOffset };
    }
}

/// <summary>Baked lightmap places of a scene's renderers, index for index with the manager's renderers.</summary>
public sealed class LightMapDataContainerObject : EngineObject
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public int[] lightmapIndexes = [];
    public Vector4[] lightmapOffsetScales = [];
#pragma warning restore IDE1006
}

/// <summary>
/// Puts a scene's baked lighting in place when it wakes: each renderer its lightmap index and scale-offset
/// from the container, and the scene's lightmaps from the textures.
/// </summary>
public sealed class LightmappingManager : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public Renderer?[] sceneRenderers = [];
    public LightMapDataContainerObject? lighmapDataContainer;
    public Texture2D?[] lightMapTexturesFar = [];
#pragma warning restore IDE1006

    protected override void Awake()
    {
        SetLightMapData();
        SetLightMapTextures();
    }

    public void SetLightMapData()
    {
        var c = lighmapDataContainer;
        if (c is null) return;
        // A renderer past the end of either array has no baked place: it is left as it is.
        int count = Math.Min(sceneRenderers.Length, Math.Min(c.lightmapIndexes.Length, c.lightmapOffsetScales.Length));
        for (int i = 0; i < count; i++)
        {
            var r = sceneRenderers[i];
            if (r == null) continue;
            r!.lightmapIndex = c.lightmapIndexes[i];
            r.lightmapScaleOffset = c.lightmapOffsetScales[i];
        }
    }

    public void SetLightMapTextures()
    {
        if (lightMapTexturesFar is not { Length: > 0 } textures) return;
        LightmapSettings.lightmapsMode = LightmapsMode.NonDirectional;
        LightmapSettings.lightmaps = textures.Select(t => new LightmapData { lightmapColor = t }).ToArray();
    }
}
