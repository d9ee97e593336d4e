using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;
using Coaster.Tests.Hosting;
using Coaster.Tests.Window;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>The builder-bench scene: the player's own 40-piece ride with 100 props in the forest, previewing.</summary>
public class BuilderBenchSceneTests
{
    [Fact]
    public void TheBenchOpensItsRideInTheForestStartsThePreviewAndHandsTheViewsBackOnceTheRideStops()
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.BuilderBench);
        Assert.True(host.RunUntilReal(() => EngineObject.FindObjectOfType<BuilderBench>() is { IsRiding: true }, 30),
            string.Join("\n", host.Log.TakeLast(20).Select(l => l.Message)));
        var bm = EngineObject.FindObjectOfType<BuilderManager>()!;
        Assert.Equal(40, bm.GetTemplateInstanceCount());
        Assert.True(bm.IsRideLoopedToStart());
        Assert.Equal(100, bm.GetPropConfigs().Count);
        Assert.Equal("forest", bm.GetScenery());
        Assert.True(bm.IsShowingScenery());
        Assert.True(bm.CanEdit());
        Assert.Equal(WUXViewMode.Preview, bm.GetViewMode());
        var sm = EngineObject.FindObjectOfType<SceneryManager>()!;
        Assert.Equal(100, sm.RideProps.Count(p => p != null));
        // The ride is flat: only the props that sit over high track points find no room, and they have no fallback.
        Assert.All(sm.RideProps.Where(p => !p!.gameObject.activeSelf), p => Assert.True(p!.GetComponent<TrackLoopPropPlacement>() is not null && !p.fallBackPositioning, p.name));
        Assert.True(sm.RideProps.Count(p => p!.gameObject.activeSelf) >= 80);

        // Back in the editor the player's pick of view places the camera, not the bench's chasing view.
        var input = new InputDriver(host);
        input.Click("ButtonStopRide");
        Assert.Equal(WUXViewMode.Editor, bm.GetViewMode());
        input.Click("ButtonDistance");
        host.StepSeconds(3);
        var cam = EngineObject.FindObjectOfType<BuilderCameraManager>()!;
        Assert.False(EngineObject.FindObjectOfType<BuilderBench>()!.IsChasing);
        Assert.True(Vector3.Distance(cam.editorTowerPos!.position, cam.transform.position) < 0.2f, $"the camera is at {cam.transform.position}, the tower at {cam.editorTowerPos!.position}");
        Assert.Empty(host.Errors);
    }
}
