/*
 * Drives the builder's screens through a ScreenWorld to pin down what a Back press closes or
 * leaves in each mode, and when a ride is published, held back or refused. Presses go through
 * simulated input or straight to the UI's click handlers, and the results are read from the shown
 * panels, the current scene, the last toast and the ride data. Cash and the builder's output are
 * static, so they can still be read after the builder has left for another scene. The publishing
 * tests mostly start from ClosedRide, which hands over a signed-in builder with a finished
 * circuit.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Online;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class BackAndPublishTests
{
    [Fact]
    public async Task BackInTheEditorOpensAndClosesTheMenuButNotOverTheShopOrTheSceneryEditor()
    {
        await using var w = await SignedIn();
        w.Back();
        Assert.True(Shown(w.Ui.rootEditMenu));
        Assert.True(Shown(w.Ui.rootExitNoChanges));
        w.Back();
        Assert.False(Shown(w.Ui.rootEditMenu));

        // The shop takes the press and closes itself.
        w.Ui.rootCurrencyManager!.ActivateCurrencyShop(true, true, false);
        w.Back();
        w.Host.Step();
        Assert.False(w.Ui.rootCurrencyManager.IsCurrencyShopOpen());
        Assert.False(Shown(w.Ui.rootEditMenu));

        // Back must not open the menu over the scenery editor, so the test leaves it through its
        // Done handler before laying a piece.
        w.Ui.ClickScenery();
        w.Back();
        Assert.False(Shown(w.Ui.rootEditMenu));
        w.Ui.ClickDoneScenery();

        w.LayAndBuild("straight");
        w.Click("ButtonPreviewRide");
        Assert.Equal(WUXViewMode.Preview, w.Bm.GetViewMode());
        // In preview the press is spent on returning to the editor, so the menu must stay shut.
        w.Back();
        Assert.Equal(WUXViewMode.Editor, w.Bm.GetViewMode());
        Assert.False(Shown(w.Ui.rootEditMenu));
    }

    [Fact]
    public async Task BackDuringTheTutorialAsksToLeaveItAndSkippingNamesTheRide()
    {
        await using var w = Offline(tutorial: true);
        Assert.True(w.Tm.IsRunning());
        w.Back();
        Assert.True(Shown(w.Ui.rootExitTutor));
        Assert.False(Shown(w.Ui.rootEditMenu));
        w.Click("ButtonResumeTutor");
        Assert.False(Shown(w.Ui.rootExitTutor));
        Assert.True(w.Tm.IsRunning());

        w.Back();
        w.Click("ButtonSkipTutor");
        Assert.False(w.Tm.IsRunning());
        Assert.Equal(BuilderManager.DefaultRideName, w.Bm.GetRideName());
        Assert.Equal(BuilderManager.DefaultRideName, w.Ui.rideTitle!.text);
        // The tutorial is recorded as done even though it was skipped.
        Assert.Equal(1, Preferences.GetInt(TutorialManager.DoneKey));
        Assert.False(Shown(w.Tm.rootTutorial));
        Assert.False(Shown(TutorialContent.HighlightName("tab_turns")));
        // With the tutorial stopped, the same press opens the edit menu and no longer the question
        // about leaving the tutorial.
        w.Back();
        Assert.True(Shown(w.Ui.rootEditMenu));
    }

    [Fact]
    public async Task BackInPlayLeavesForTheMenuAndGivesTheReservedCashBack()
    {
        await using var w = OfflinePlaying();
        Assert.Equal(WUXViewMode.Play, w.Bm.GetViewMode());
        Assert.True(Shown(w.Ui.rootPlayMode));
        // A reservation lowers the available cash but not the total, so the difference between the
        // two is what is still held. It must be back to 0 once the builder is left.
        WUXO.ReserveCash(700);
        w.Back();
        Assert.True(w.Reaches(SceneNames.Menu));
        Assert.Equal(0, WUXO.cashAmount - WUXO.cashAmountAvailable);
    }

    [Fact]
    public async Task BackOverTheShopClosesTheShopOnlyAndTheNextBackLeavesTheBuilder()
    {
        await using var w = OfflinePlaying();
        var shop = w.Ui.rootCurrencyManager!;
        shop.ActivateCurrencyShop(true, true, true);
        w.Back();
        // The extra steps give a press that wrongly reached the builder as well time to start
        // leaving the scene.
        w.Host.Step(3);
        Assert.False(shop.IsCurrencyShopOpen());
        Assert.Equal(SceneNames.Wux, w.Scene);
        Assert.True(Shown(w.Ui.rootPlayMode));

        w.Back();
        Assert.True(w.Reaches(SceneNames.Menu));
    }

    [Fact]
    public async Task TheBuilderHearsBackThroughTheFrameworksInput()
    {
        await using var w = OfflinePlaying();
        // A Back that only the framework's facade reports, as the VR back-end's exit request is.
        EngineObject.FindObjectOfType<Coaster.Game.VrInput.ControlInput>()!.OverrideSupplier = new Coaster.Tests.VrInput.FixedSupplier(true, exclusive: true);
        // No key is simulated here, so the supplier's Back alone has to bring the menu.
        Assert.True(w.Reaches(SceneNames.Menu));
    }

    [Fact]
    public async Task EachBackClosesOnlyTheTopDialogOverTheEditor()
    {
        await using var w = await SignedIn();
        w.Back();
        w.Click("ButtonRename");
        // Set by hand, this stands for a publish waiting on the new name. Closing the dialog with
        // Back must clear it, or a later plain rename would publish the ride.
        w.Ui.buildAfterRename = true;
        // Three layers are now open: the edit menu, the rename dialog over it and the shop on top.
        // The presses below must take them off in the reverse order, one each.
        w.Ui.rootCurrencyManager!.ActivateCurrencyShop(true, true, false);

        w.Back();
        Assert.False(w.Ui.rootCurrencyManager.IsCurrencyShopOpen());
        Assert.True(Shown(w.Ui.rootRename));
        w.Back();
        Assert.False(Shown(w.Ui.rootRename));
        Assert.False(w.Ui.buildAfterRename);
        Assert.True(Shown(w.Ui.rootEditMenu));
        // The menu's buttons take clicks again once the dialog over it is gone.
        w.Click("ButtonRename");
        Assert.True(Shown(w.Ui.rootRename));
        // The first press closes the rename dialog, the second the menu beneath it.
        w.Back();
        w.Back();
        Assert.False(Shown(w.Ui.rootEditMenu));
        Assert.Equal(WUXViewMode.Editor, w.Bm.GetViewMode());
    }

    [Fact]
    public async Task BackInVrLeavesForTheVrExitAndGivesTheReservedCashBack()
    {
        await using var w = OfflineInVr();
        Assert.True(Coaster.Game.Framework.QvApi.VR.IsVREnabled());
        Assert.True(Shown(w.Ui.rootInCartVRMenu));
        Assert.False(UIWUXIntro.intoRunning);
        // In VR the screens hang before the head for gaze, out of a flat click's reach: laid through the builder.
        w.B.Add("straight");
        w.Bm.BuildCurrentInstance(false);
        // Proves that building has reserved some cash; without this the equality at the end could
        // hold with nothing given back.
        Assert.True(WUXO.cashAmountAvailable < WUXO.cashAmount);
        w.Back();
        Assert.True(w.Reaches(SceneNames.ExitVr));
        Assert.Equal(WUXO.cashAmount, WUXO.cashAmountAvailable);
    }

    [Fact]
    public async Task BackInVrLeavesEvenOverADialog()
    {
        await using var w = OfflineInVr();
        w.Ui.ClickEditMenu();
        w.Ui.ClickRenameRide();
        Assert.True(Shown(w.Ui.rootRename));
        // Unlike in the flat editor, where this press would close just the dialog, in VR it leaves
        // the scene at once.
        w.Back();
        Assert.True(w.Reaches(SceneNames.ExitVr));
    }

    /// <summary>
    /// Returns a signed-in world whose circuit is closed. Closing it brings up the ride menu, so
    /// callers can click SaveView straight away or ButtonResume to dismiss the menu. The caller
    /// owns the world and has to dispose it.
    /// </summary>
    private static async Task<ScreenWorld> ClosedRide(string name)
    {
        var w = await SignedIn();
        foreach (var id in BuilderWorld.ClosingSequence) w.LayAndBuild(id);
        w.Bm.SetRideName(name);
        // The dialog's field gets the name too, so that confirming without typing keeps it.
        w.Ui.inputName!.text = name;
        return w;
    }

    /// <summary>
    /// Both names are matched without regard to case: "MY ROLLER coaster" still brings up the
    /// rename dialog, and "tUtOrIaL" publishes directly but with listing turned off. A name such as
    /// "Loop de Loop" publishes directly and may be listed.
    /// </summary>
    [Theory]
    [InlineData("My Roller Coaster", true)]
    [InlineData("MY ROLLER coaster", true)]
    [InlineData("Tutorial", false)]
    [InlineData("tUtOrIaL", false)]
    [InlineData("Loop de Loop", false)]
    public async Task PublishingARideStillNamedByDefaultAsksForANameFirst(string name, bool renameFirst)
    {
        await using var w = await ClosedRide(name);
        w.Click("SaveView");
        Assert.Equal(renameFirst, Shown(w.Ui.rootRename));
        if (renameFirst)
        {
            Assert.Equal(SceneNames.Wux, w.Scene);
            // Confirmed unchanged, it publishes under that name all the same.
            w.Click("ButtonConfirmName");
            // Confirming uses up the pending publish, so the flag must not linger for the next
            // rename.
            Assert.False(w.Ui.buildAfterRename);
        }
        Assert.True(w.Reaches(SceneNames.Menu));
        var ride = BuilderManager.GetWUXOutput()!.rideData;
        Assert.False(string.IsNullOrEmpty(ride.jsonData));
        Assert.Equal(name.ToLowerInvariant() != "tutorial", ride.allowListing);
        Assert.Equal(name, ride.name);
    }

    [Fact]
    public async Task ANewNameTypedInTheDialogIsTheOnePublishedAndCancellingPublishesNothing()
    {
        await using var w = await ClosedRide(BuilderManager.DefaultRideName);
        w.Click("SaveView");
        w.Click("ButtonCancelName");
        Assert.False(Shown(w.Ui.rootRename));
        Assert.False(w.Ui.buildAfterRename);
        // Time for a publish that had slipped through to change the scene; the empty jsonData
        // below then shows that none was made.
        w.Host.Step(10);
        Assert.Equal(SceneNames.Wux, w.Scene);
        Assert.True(string.IsNullOrEmpty(w.Bm.GetRideData()!.jsonData));

        w.Click("ButtonExit");
        w.Click("SaveView");
        w.Click("inputName");
        // The field is emptied first so that the typed text does not join the default name.
        w.Ui.inputName!.text = "";
        w.Input.Type("Thunder Road");
        // Enter in the field confirms, and the publish goes on.
        w.Input.PressKey(KeyCode.Return);
        Assert.True(w.Reaches(SceneNames.Menu));
        var ride = BuilderManager.GetWUXOutput()!.rideData;
        Assert.Equal(("Thunder Road", true), (ride.name, ride.allowListing));
        // Leaving by way of a publish must not keep any cash reserved either.
        Assert.Equal(0, WUXO.cashAmount - WUXO.cashAmountAvailable);
    }

    [Fact]
    public async Task PublishingOfflineOrFailingSaysSoWordForWordAndStaysInTheBuilder()
    {
        // The block disposes the offline world before the signed-in one is made, so the two do not
        // overlap. The ride gets a name of its own because the default one would bring up the
        // rename dialog instead of the failure.
        await using (var offline = Offline())
        {
            offline.Bm.SetRideName("Offline ride");
            offline.Click("ButtonExit");
            offline.Click("SaveView");
            Assert.Equal(UIBuilderManager.UnableToBuild, LastToast()!.message);
            // The check before this compares the toast with the constant; this one pins the
            // constant's wording.
            Assert.Equal("Unable to Build Ride. Please make sure you are online or Save Draft.", UIBuilderManager.UnableToBuild);
            Assert.False(Shown(offline.Ui.rootEditMenu));
            offline.Host.Step(5);
            Assert.Equal(SceneNames.Wux, offline.Scene);
        }

        await using var w = await ClosedRide("Lost in the wires");
        w.Click("ButtonResume");
        // The connection drops after signing in, so the publish starts and then fails. That path
        // has its own message, different from the one for a builder that was offline from the
        // start.
        w.Host.Engine.Services.Get<NetworkState>().Offline = true;
        w.Click("ButtonExit");
        w.Click("SaveView");
        w.Host.Step(5);
        Assert.Equal("Failed to build ride. Make sure you are online or you can Save Draft.", LastToast()!.message);
        Assert.Equal(SceneNames.Wux, w.Scene);
        // A failed publish must release the saving state, which otherwise holds back further saves
        // and publishes.
        Assert.False(w.Bm.IsSaving());
    }

    [Fact]
    public async Task PublishingWithCashOverdrawnOpensTheShopInstead()
    {
        await using var w = await ClosedRide("Too dear");
        w.Click("ButtonResume");
        w.Ui.currencyWarningDone = true;
        // One more than is available is the smallest overdraft.
        WUXO.ReserveCash(WUXO.cashAmountAvailable + 1);
        w.Ui.ClickBuildAndPayRide();
        Assert.True(w.Ui.rootCurrencyManager!.IsCurrencyShopOpen());
        Assert.Equal("You are out of cash. Watch a video to get more.", InputDriver.Find("ShopMessage").GetComponent<Text>()!.text);
        w.Host.Step(5);
        Assert.Equal(SceneNames.Wux, w.Scene);
        // The ride stays unpublished: the shop takes the place of the publish and does not merely
        // open beside it.
        Assert.True(string.IsNullOrEmpty(w.Bm.GetRideData()!.jsonData));
    }

    [Fact]
    public async Task WhileADraftIsSavingTheMenuHoldsItsButtonsAndASecondPressPublishesNothing()
    {
        // An asynchronous backend keeps the save under way across the calls below, so the saving
        // state can be seen.
        await using var w = await SignedIn(synchronous: false);
        w.LayAndBuild("straight");
        w.Bm.SetRideName("Half done");
        w.Click("ButtonExit");
        w.Ui.ClickExit(true);
        Assert.True(w.Bm.IsSaving());
        // Both presses arrive during the save and must be dropped. A publish would fill jsonData,
        // and a second exit would log a second saved draft; the last checks look for exactly
        // these.
        w.Ui.ClickBuildAndPayRide();
        w.Ui.ClickExit(true);
        // The menu is forced back on so that its buttons can be examined while the save runs.
        w.Ui.rootEditMenu!.SetActive(true);
        w.Host.Step();
        // The save may finish within that one step, so the buttons are checked only if it is still
        // going.
        if (w.Bm.IsSaving()) Assert.All(w.Ui.editMenuButtons, b => Assert.False(b.interactable));
        Assert.True(w.Reaches(SceneNames.Menu));
        var ride = BuilderManager.GetWUXOutput()!.rideData;
        Assert.False(string.IsNullOrEmpty(ride.jsonDataDraft));
        Assert.True(string.IsNullOrEmpty(ride.jsonData));
        Assert.Single(w.Host.Log, l => l.Message == "RIDE DRAFT SAVED!");
    }
}
