/*
 * Checks that the water components slide texture offsets and that the lightmapping components hand
 * out baked light. Each test makes its own HeadlessHost first, builds renderers with Surface, sets
 * the component's fields and then steps the host so that the component runs. Results are read back
 * from the renderers, their materials and the static LightmapSettings.
 */
using Coaster.Engine;
using Coaster.Game.Shell;

namespace Coaster.Tests.Shell.Rides;

/// <summary>The ride scenery's own behaviours: moving water and the baked light put in place.</summary>
public class RideSceneryTests
{
    private static MeshRenderer Surface(string name = "surface")
    {
        var go = Primitives.Create(PrimitiveType.Plane, name);
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void AnimateMovesEachOfTheSixSlotsByATenthOfItsSpeedPerSecond()
    {
        using var host = new HeadlessHost();
        var r = Surface();
        r.sharedMaterial = new Material(WaterSurface.ShaderName);
        var a = r.gameObject.AddComponent<Animate>();
        (a.texture1Speed, a.texture2Speed, a.bumpMap1Speed) = (new Vector2(1f, 0f), new Vector2(0f, 2f), new Vector2(-1f, 1f));
        (a.bumpMap2Speed, a.distort1Speed, a.distort2Speed) = (new Vector2(3f, 3f), new Vector2(0.5f, 0f), new Vector2(0f, -4f));
        host.StepSeconds(2);
        // The offsets are compared against the engine's own clock instead of the 2 s asked for, so
        // whole-frame rounding in StepSeconds does not matter.
        float t = Time.time;
        // Each pair holds a slot and a tenth of the speed set for it above. For example,
        // bumpMap2Speed of 3 gives 0.3 a second, so about 0.6 after two seconds. The largest
        // offset reached is about -0.8, so a wrap at 1 is not exercised here.
        var expected = new[]
        {
            (Animate.Texture1, new Vector2(0.1f, 0f)), (Animate.Texture2, new Vector2(0f, 0.2f)), (Animate.BumpMap1, new Vector2(-0.1f, 0.1f)),
            (Animate.BumpMap2, new Vector2(0.3f, 0.3f)), (Animate.DistortionMap1, new Vector2(0.05f, 0f)), (Animate.DistortionMap2, new Vector2(0f, -0.4f)),
        };
        foreach (var (slot, perSecond) in expected)
        {
            var offset = r.material.GetTextureOffset(slot);
            Assert.True((offset - perSecond * t).magnitude < 1E-4f, $"{slot}: {offset}, expected {perSecond * t}");
        }
        Assert.Equal(new Vector2(0.1f, 0f) * t, a.texture1UV);
    }

    [Fact]
    public void AnimateUnderwaterMovesOnlyTheDistortionMaps()
    {
        using var host = new HeadlessHost();
        var r = Surface();
        r.sharedMaterial = new Material(WaterSurface.ShaderName);
        var a = r.gameObject.AddComponent<AnimateUnderwater>();
        (a.distort1Speed, a.distort2Speed) = (new Vector2(2f, 0f), new Vector2(0f, 1f));
        host.StepSeconds(1);
        float t = Time.time;
        Assert.Equal(0.2f * t, r.material.GetTextureOffset(Animate.DistortionMap1).x, 4);
        Assert.Equal(0.1f * t, r.material.GetTextureOffset(Animate.DistortionMap2).y, 4);
        // The material uses the same water shader as in the Animate test, so a zero offset shows
        // that this component left the surface texture still.
        Assert.Equal(Vector2.zero, r.material.GetTextureOffset(Animate.Texture1));
    }

    [Fact]
    public void TheLightmappingManagerPlacesEachRendererInTheLightmapsAndSkipsThoseBeyondItsContainer()
    {
        using var host = new HeadlessHost();
        var renderers = Enumerable.Range(0, 3).Select(i => Surface("r" + i)).ToArray();
        foreach (var r in renderers) r.sharedMaterial = new Material("Lightmapped");
        var maps = new[] { new Texture2D(4, 4), new Texture2D(4, 4) };
        var go = new GameObject("lighting");
        // The object stays inactive while the manager's fields are filled, so that it wakes at
        // SetActive(true) with its arrays in place.
        go.SetActive(false);
        var manager = go.AddComponent<LightmappingManager>();
        // Three renderers (one missing) and a container baked for two.
        manager.sceneRenderers = [renderers[0], null, renderers[1], renderers[2]];
        // Entries match sceneRenderers by position, and the missing renderer still uses up its
        // own. So renderers[0] takes entry 0, the null takes entry 1 and renderers[1] takes entry
        // 2, while renderers[2] sits at position 3, past the end of the container.
        manager.lighmapDataContainer = new LightMapDataContainerObject
        {
            lightmapIndexes = [1, 0, 0],
            lightmapOffsetScales = [new Vector4(0.5f, 0.5f, 0f, 0.5f), Vector4.one, new Vector4(0.5f, 0.5f, 0.5f, 0f)],
        };
        manager.lightMapTexturesFar = maps;
        go.SetActive(true);
        host.Step();

        Assert.Equal((1, new Vector4(0.5f, 0.5f, 0f, 0.5f)), (renderers[0].lightmapIndex, renderers[0].lightmapScaleOffset));
        Assert.Equal((0, new Vector4(0.5f, 0.5f, 0.5f, 0f)), (renderers[1].lightmapIndex, renderers[1].lightmapScaleOffset));
        // A renderer with no entry keeps index -1, which means no lightmap, and its material gets
        // no lightmap texture further down.
        Assert.Equal(-1, renderers[2].lightmapIndex);
        Assert.Equal(maps, LightmapSettings.lightmaps.Select(l => l.lightmapColor));
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.lightmapsMode);
        // Before the draw each lightmapped renderer carries its lightmap and its place in it.
        Assert.Same(maps[1], renderers[0].material.GetTexture(LightmapSettings.TextureName));
        // The first two numbers of the scale-offset vector are the scale and the last two the
        // offset: (0.5, 0.5, 0, 0.5) becomes scale (0.5, 0.5) and offset (0, 0.5).
        Assert.Equal(new Vector2(0.5f, 0.5f), renderers[0].material.GetTextureScale(LightmapSettings.TextureName));
        Assert.Equal(new Vector2(0f, 0.5f), renderers[0].material.GetTextureOffset(LightmapSettings.TextureName));
        Assert.Same(maps[0], renderers[1].material.GetTexture(LightmapSettings.TextureName));
        Assert.Null(renderers[2].material.GetTexture(LightmapSettings.TextureName));
        Assert.Empty(host.Errors);

        // GetInfo reads the renderer on its own object, so it reports the index 1 that the manager
        // assigned above. On an object without a renderer it must leave the field null.
        var info = renderers[0].gameObject.AddComponent<LightMapData>();
        info.GetInfo();
        Assert.Equal((renderers[0], 1), (info.m_RendererInfo.renderer, info.m_RendererInfo.lightmapIndex));
        var bare = new GameObject("no renderer").AddComponent<LightMapData>();
        bare.GetInfo();
        Assert.Null(bare.m_RendererInfo.renderer);
    }

    [Fact]
    public void NoLightmapTexturesLeaveTheScenesLightmapsAlone()
    {
        using var host = new HeadlessHost();
        var before = new[] { new LightmapData { lightmapColor = new Texture2D(2, 2) } };
        LightmapSettings.lightmaps = before;
        // The manager gets no textures at all. Assert.Same compares references, so even replacing
        // the array with an equal one would fail.
        new GameObject("lighting").AddComponent<LightmappingManager>();
        host.Step();
        Assert.Same(before, LightmapSettings.lightmaps);
    }
}
