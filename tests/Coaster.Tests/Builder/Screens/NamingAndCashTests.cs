/*
 * Checks that naming a ride publishes it under the typed name, and that the cash display follows
 * spending. Both tests sign in to a fresh builder and drive it through clicks and keys, then read
 * the result from the interface or the stored output.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class NamingAndCashTests
{
    [Fact]
    public async Task TypingAsTheNameDialogOpensGoesInAndReturnPublishesUnderThatName()
    {
        await using var w = await SignedIn();
        foreach (var id in BuilderWorld.ClosingSequence) w.LayAndBuild(id);
        w.Click("SaveView");
        Assert.True(Shown(w.Ui.rootRename));
        Assert.True(w.Ui.inputName!.isFocused);
        // No click on the field comes first: the text arrives only because the dialog has already
        // focused its input.
        w.Input.Type("Thunder Road");
        w.Input.PressKey(KeyCode.Return);
        Assert.True(w.Reaches(SceneNames.Menu));
        Assert.Equal("Thunder Road", BuilderManager.GetWUXOutput()!.rideData.name);
        // The confirmation came along to the menu and stays long enough to read.
        w.Host.StepSeconds(2);
        var toast = LastToast()!;
        Assert.Equal((UIBuilderManager.PublishedToast("Thunder Road"), UIToast.TYPE_OK), (toast.message, toast.type));
        Assert.Equal("Published! \"Thunder Road\" is now in your park.", toast.message);
    }

    [Fact]
    public async Task TheCashShownFollowsBuildingAndDeleting()
    {
        await using var w = await SignedIn();
        var cash = InputDriver.Find("Cash").GetComponent<Text>()!;
        w.Host.Step(2);
        // Comparing the displayed texts keeps the test free of the starting balance and prices;
        // matching this one again after the delete means a full refund.
        string before = cash.text;
        w.LayAndBuild("straight");
        w.Host.Step(2);
        string built = cash.text;
        Assert.NotEqual(before, built);
        w.Click("ButtonDelete");
        w.Host.Step(2);
        Assert.Equal(before, cash.text);
    }
}
