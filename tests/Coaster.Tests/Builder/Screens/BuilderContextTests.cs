/*
 * Loads a second builder scene beside a running one and checks that its UI, tutorial and cart
 * belong to its own builder. A scene-wide search finds the first builder, so each part has to take
 * its builder from the context it was given.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.Builder.Screens;

public class BuilderContextTests
{
    [Fact]
    public void ASecondBuilderSceneBesideTheFirstWiresItsPartsToItsOwnBuilder()
    {
        using var host = OfflineHost.Create();
        // Marks the tutorial as done so that it does not run in either scene.
        Preferences.SetInt(TutorialManager.DoneKey, 1);
        var first = new BuilderWorld(host).Bm;
        SceneManager.LoadScene(SceneNames.Wux, LoadSceneMode.Additive);
        host.StepSeconds(UIWUXIntro.Seconds + 0.5f);

        // A search of the scenes comes upon the first builder, whichever scene asks.
        Assert.Same(first, EngineObject.FindObjectOfType<BuilderManager>());
        // Picked by its context, because a plain search could return the first scene's UI.
        var ui = EngineObject.FindObjectsOfType<UIBuilderManager>().Single(u => u.context!.Builder != first);
        var second = ui.context!;
        Assert.Same(second.Builder, ui.Builder);
        Assert.Same(second.Builder, second.Tutorial!.context!.Builder);
        Assert.Same(second.Cart, second.Builder!.GetCart());
        Assert.NotSame(first.GetCart(), second.Cart);

        // Its strip lays the piece on its own builder.
        ui.firstTile!.ClickTemplate();
        // The counts of 1 and 0 show that the click reached the second builder and left the first
        // untouched.
        Assert.Equal(1, second.Builder.GetTemplateInstanceCount());
        Assert.Equal(0, first.GetTemplateInstanceCount());
        Assert.Same(second.Builder.GetSelectedInstance(), second.Builder.GetLastInstance(true));
    }
}
