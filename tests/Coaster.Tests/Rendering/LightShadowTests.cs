/*
 * Checks which shadows are drawn: how the quality level limits a light's own setting, how the
 * track demo sets up its sun, ground and track, and which camera the shadow map follows. Each test
 * runs in its own HeadlessHost, and the demo scenes must be registered from their assembly before
 * they can be loaded by name.
 */
using Coaster.Engine;

namespace Coaster.Tests.Rendering;

public class LightShadowTests
{
    /// <summary>
    /// Level 0 draws no shadows, level 1 at most hard ones, and level 2 what the light asks for.
    /// The limit only lowers: a light set to None stays None at level 2.
    /// </summary>
    [Theory]
    [InlineData(2, LightShadows.Soft, LightShadows.Soft)]
    [InlineData(2, LightShadows.Hard, LightShadows.Hard)]
    [InlineData(1, LightShadows.Soft, LightShadows.Hard)]
    [InlineData(1, LightShadows.Hard, LightShadows.Hard)]
    [InlineData(0, LightShadows.Soft, LightShadows.None)]
    [InlineData(2, LightShadows.None, LightShadows.None)]
    public void QualityLevelBoundsTheShadowsALightDraws(int level, LightShadows asked, LightShadows drawn)
    {
        using var host = new HeadlessHost();
        QualitySettings.SetQualityLevel(level);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.shadows = asked;
        Assert.Equal(drawn, sun.renderedShadows);
        // The light keeps what it asked for: a higher level gives it back.
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(asked, sun.renderedShadows);
    }

    [Fact]
    public void TrackDemoSunCastsSoftShadowsAndTheGroundOnlyReceives()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterFrom(typeof(Coaster.Engine.Demo.TrackDemoScene).Assembly);
        SceneManager.LoadScene(Coaster.Engine.Demo.TrackDemoScene.SceneName);
        host.Step();
        var sun = EngineObject.FindObjectOfType<Light>()!;
        Assert.Equal(LightShadows.Soft, sun.renderedShadows);
        Assert.Equal(ShadowCastingMode.Off, GameObject.Find("ground")!.GetComponent<MeshRenderer>()!.shadowCastingMode);
        // The track segments cast while the ground does not.
        Assert.All(EngineObject.FindObjectsOfType<TrackSegment>(), s => Assert.Equal(ShadowCastingMode.On, s.meshRenderer.shadowCastingMode));
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void TheShadowMapFollowsACameraThatDrawsTheSceneNotAStereoRigsWindowCamera()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterFrom(typeof(Coaster.Engine.Demo.StereoDemoScene).Assembly);
        SceneManager.LoadScene(Coaster.Engine.Demo.StereoDemoScene.SceneName);
        host.Step();
        // The window camera shows the eyes' pictures and draws no layer of its own: the left eye leads.
        var cameras = EngineObject.FindObjectsOfType<Camera>().OrderBy(c => c.depth).ToList();
        Assert.Equal("CameraLeft", Coaster.Desktop.SceneRenderer.ShadowFocus(cameras)?.name);
        // A camera drawing the scene to the window comes first.
        var main = new GameObject("Main").AddComponent<Camera>();
        // The new camera is placed last in the list, so it cannot be chosen merely for coming
        // first.
        Assert.Same(main, Coaster.Desktop.SceneRenderer.ShadowFocus([.. cameras, main]));
    }
}
