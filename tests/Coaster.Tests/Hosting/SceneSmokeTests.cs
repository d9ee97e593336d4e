/*
 * Starts each registered scene and lets it run, headless for five seconds and in the game's window
 * for eight frames. Both theories draw their cases from one list of scene names, and the catalogue
 * test checks that list for repeats, for names that cannot load and for the start scene coming
 * first. The headless tests register the scenes after making the host and before loading.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Tests.Window;

namespace Coaster.Tests.Hosting;

/// <summary>Every registered scene loads and runs headless without an error.</summary>
public class SceneSmokeTests
{
    /// <summary>
    /// xUnit reads this to build the theory cases before a test body runs, so the names must not
    /// depend on RegisterScenes.
    /// </summary>
    public static TheoryData<string> Scenes => new(CoasterGame.SceneNames());

    [Fact]
    public void TheCatalogueListsTheScenesTheGameRegisters()
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        var names = CoasterGame.SceneNames().ToList();
        Assert.Equal(names.Distinct(), names);
        Assert.All(names, n => Assert.True(SceneManager.CanLoad(n), n));
        Assert.Equal(CoasterGame.StartScene(), names[0]);
        Assert.Contains(Coaster.Engine.Demo.EngineDemoScene.SceneName, names);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SceneRunsFiveSecondsHeadlessWithoutErrors(string scene)
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(scene);
        host.StepSeconds(5);
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
        Assert.True(SceneManager.sceneCount > 0);
    }
}

/// <summary>Every registered scene draws in the window without an error.</summary>
[WindowTests]
public class SceneWindowSmokeTests
{
    [Theory]
    [MemberData(nameof(SceneSmokeTests.Scenes), MemberType = typeof(SceneSmokeTests))]
    public void SceneDrawsInTheWindow(string scene)
    {
        var (image, output) = GameProcess.Screenshot("--scene", scene, "--frames", "8");
        // A blank window has exactly one colour, so a second one shows that something was drawn.
        Assert.True(GameProcess.DistinctColours(image) > 1, $"{scene} drew one flat colour\n{output}");
        Assert.DoesNotContain("[error]", output);
    }
}
