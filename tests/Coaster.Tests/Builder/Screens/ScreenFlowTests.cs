/*
 * Plays through the builder's main screens: the tab strip of track tiles, laying and building
 * pieces, the exit menu, the scenery tip, the currency bar and the shop. Each test starts a
 * ScreenWorld, offline or signed in, drives it by clicks and frame steps, and compares what is
 * shown with the builder manager's state. Several outcomes depend on time, so worlds made with
 * pastIntro false let the test look at the screens while the intro card is still running and again
 * after it.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class ScreenFlowTests
{
    /// <summary>
    /// Finds the strip through the parent of its first tile and lists the active tiles in sibling
    /// order. The first tile object has to exist even when it is hidden, and the list is then
    /// empty.
    /// </summary>
    private static List<string> Tiles() =>
        EngineObject.FindObjectOfType<UIBuilderManager>()!.GetFirstTile()!.transform.parent!.Cast<Transform>()
            .Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.name).ToList();

    [Fact]
    public async Task TheTabsFillTheStripWithTheirActiveTemplatesAndAnEmptyTabLaysNothing()
    {
        await using var w = await SignedIn();
        Assert.Equal("basic", w.Ui.selectedTab);
        Assert.Equal(["button_straight", "button_slope_up", "button_slope_down"], Tiles());
        // The strip is the scene's first scroll view, and its first tile the template of the others.
        Assert.Same(EngineObject.FindObjectOfType<ScrollRect>()!.content!.gameObject, w.Ui.GetFirstTile()!.transform.parent!.gameObject);
        // Unlike a hidden template, this first tile is a real, visible one, so it counts as the
        // strip's first entry.
        Assert.Equal(0, w.Ui.GetFirstTile()!.transform.GetSiblingIndex());
        // Looks the tab up again on each call, so it reads the colour of that moment.
        var tint = (string tab) => InputDriver.Find(tab).GetComponent<Image>()!.color;
        Assert.Equal(UITemplateGroupTabButton.SelectedTint, tint("tab_basic"));

        w.Click("tab_turns");
        Assert.Equal(["button_curve_left", "button_curve_right", "button_banked_left", "button_banked_right"], Tiles());
        Assert.Equal(UITemplateGroupTabButton.SelectedTint, tint("tab_turns"));
        Assert.NotEqual(UITemplateGroupTabButton.SelectedTint, tint("tab_basic"));
        Assert.Equal("Curve right", InputDriver.Find("button_curve_right").GetComponent<UITrackTemplate>()!.txtLabel!.text);
        Assert.NotNull(InputDriver.Find("button_curve_right").GetComponent<UITrackTemplate>()!.imgIcon!.sprite);

        w.Click("button_curve_right");
        Assert.Equal("curve_right", w.Bm.GetSelectedInstance()!.GetTemplate()!.id);

        // With none of its templates active a tab shows no tile, and the emptied tile lays nothing.
        foreach (var t in w.Bm.GetTrackTemplates("special", false)) t.active = false;
        // Held from before the tab change: the strip reuses this object, and the checks below need
        // it after it is hidden.
        var first = w.Ui.GetFirstTile()!;
        w.Click("tab_special");
        Assert.Empty(Tiles());
        Assert.Null(first.GetTemplate());
        int pieces = w.Bm.GetTemplateInstanceCount();
        // Called on the component directly because a hidden tile cannot be reached by a click on
        // the screen.
        first.ClickTemplate();
        Assert.Equal(pieces, w.Bm.GetTemplateInstanceCount());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public async Task ATileMovesTheSelectionToTheLastPieceBeforeLaying()
    {
        await using var w = await SignedIn();
        w.LayAndBuild("straight");
        w.LayAndBuild("straight");
        // Puts the selection on the first piece, so that laying from the selection and laying from
        // the end give different results.
        w.Click("ButtonFirst");
        w.Click("button_slope_up");
        var pieces = w.Bm.Pieces();
        // Two built pieces and the slope, which is laid but not yet built.
        Assert.Equal(3, pieces.Count);
        Assert.Same(pieces[^1], w.Bm.GetSelectedInstance());
        // The slope must hang on the second piece's last track; had it followed the selection, it
        // would join the first piece instead.
        Assert.Same(pieces[1].GetLastTrack(), pieces[2].GetConnectedToTrack());
    }

    [Fact]
    public async Task ClosingTheCircuitOpensTheMenuWithItsCompletionLine()
    {
        await using var w = await SignedIn();
        // The circuit is built up to its last piece first, to show that only the closing piece
        // opens the menu.
        foreach (var id in BuilderWorld.ClosingSequence.SkipLast(1)) w.LayAndBuild(id);
        Assert.False(Shown(w.Ui.rootEditMenu));
        w.LayAndBuild(BuilderWorld.ClosingSequence[^1]);
        Assert.True(w.Bm.IsRideLoopedToStart());
        Assert.True(Shown(w.Ui.rootEditMenu));
        Assert.True(Shown(w.Ui.rootEditMenuTextComplete));
        Assert.True(Shown(w.Ui.rootExitDirty));
        Assert.False(Shown(w.Ui.rootExitNoChanges));

        // Opened by its button, the menu has no completion line.
        w.Click("ButtonResume");
        Assert.False(Shown(w.Ui.rootEditMenu));
        w.Click("ButtonExit");
        Assert.True(Shown(w.Ui.rootEditMenu));
        Assert.False(Shown(w.Ui.rootEditMenuTextComplete));
    }

    /// <summary>
    /// The last built piece makes the count reach the given number: 4 is too few and 5 brings the
    /// tip. With 6 it stays away when the player is offline or has already opened the scenery
    /// editor.
    /// </summary>
    [Theory]
    [InlineData(true, false, 4, false)]
    [InlineData(true, false, 5, true)]
    [InlineData(false, false, 6, false)]
    [InlineData(true, true, 6, false)]
    public async Task TheSceneryTipComesFromTheFifthPieceForASignedInPlayerWhoHasNotSeenTheEditor(bool signedIn, bool viewed, int pieces, bool tip)
    {
        await using var w = signedIn ? await SignedIn() : Offline();
        if (viewed) Preferences.SetInt(UIBuilderManager.SceneryViewedKey, 1);
        // Offline the wallet is empty: pay the pieces so the shop stays closed.
        for (int i = 0; i < pieces; i++)
        {
            w.Lay(i % 2 == 0 ? "straight" : "slope_up");
            w.Bm.BuildCurrentInstance(true);
            // The last piece of the loop is deleted again, which leaves one fewer than asked. With
            // 5, four remain and the piece built below by ButtonBuild is the fifth.
            if (i == pieces - 1) w.Bm.DeleteCurrentInstance();
        }
        w.Host.Step();
        w.Lay("straight");
        w.Click("ButtonBuild");
        Assert.Equal(tip, Shown(w.Ui.rootSceneryTip));
        if (!tip) return;
        w.Click("ButtonTipLater");
        Assert.False(Shown(w.Ui.rootSceneryTip));
        // Putting the tip off sets the same key as opening the editor does, and the viewed case
        // above shows that the key keeps the tip away.
        Assert.Equal(1, Preferences.GetInt(UIBuilderManager.SceneryViewedKey));
    }

    [Fact]
    public async Task TheCurrencyBarShowsOnlyWhileEditingSignedInAndUnhindered()
    {
        // Offline the bar stays, its balances unavailable, with the offline line under it.
        await using (var offline = Offline())
        {
            offline.Host.Step(3);
            Assert.True(Shown(offline.Ui.rootCurrencyManager!.gameObject));
            Assert.Equal("unavailable", InputDriver.Find("Cash").GetComponent<Text>()!.text);
            Assert.True(Shown("OfflineNote"));
        }

        await using var w = await SignedIn(pastIntro: false);
        var bar = w.Ui.rootCurrencyManager!.gameObject;
        w.Host.Step(3);
        Assert.True(UIWUXIntro.intoRunning);
        Assert.False(Shown(bar));
        // The first frames have already used up a little of the intro, so its full length takes
        // the clock past the end.
        w.Host.StepSeconds(UIWUXIntro.Seconds);
        Assert.True(Shown(bar));
        w.LayAndBuild("straight");
        w.Click("ButtonPreviewRide");
        Assert.Equal(WUXViewMode.Preview, w.Bm.GetViewMode());
        Assert.False(Shown(bar));
        w.Click("ButtonStopRide");
        Assert.True(Shown(bar));
    }

    [Fact]
    public async Task OfflineAPriceOrPurchaseThatCannotBeCheckedSaysSoInsteadOfOpeningTheShop()
    {
        await using var w = Offline();
        var currency = w.Ui.rootCurrencyManager!;
        w.Host.Step(3);
        w.LayAndBuild("straight");
        w.Host.Step(3);
        // The empty offline wallet goes below zero with a single piece. Signed in that would open
        // the shop, but offline only the toast appears.
        Assert.True(WUXO.cashAmountAvailable < 0);
        Assert.False(currency.IsCurrencyShopOpen());
        Assert.Equal(UICurrencyManager.UncheckedPurchase, LastToast()!.message);

        WUXO_ERROR? failure = null;
        // The success callback fails the test. The error is read straight after the call, so it
        // must be reported before the call returns; if it were not, the null would fail the
        // comparison with -1.
        currency.PurchaseContent("pack_fair", 5, _ => Assert.Fail("bought offline"), e => failure = e);
        Assert.Equal(-1, failure?.errorCode);
        Assert.False(currency.IsCurrencyShopOpen());
        Assert.Equal(UICurrencyManager.UncheckedContentPurchase, LastToast()!.message);
    }

    [Fact]
    public async Task NegativeCashOpensTheShopOncePerSceneAndOnlyInTheEditorAfterTheIntro()
    {
        await using var w = await SignedIn(pastIntro: false);
        var shop = w.Ui.rootCurrencyManager!;
        // Reserves 100 more than is available, so the available cash becomes -100.
        WUXO.ReserveCash(WUXO.cashAmountAvailable + 100);
        w.Host.Step(5);
        Assert.False(shop.IsCurrencyShopOpen());
        w.Host.StepSeconds(UIWUXIntro.Seconds);
        Assert.True(shop.IsCurrencyShopOpen());
        Assert.Equal("You are out of cash. Watch a video to get more.", InputDriver.Find("ShopMessage").GetComponent<Text>()!.text);
        shop.ActivateCurrencyShop(false, true, false);
        // The cash is still at -100 during these frames; currencyWarningDone is what marks the
        // warning as given, so the shop stays closed.
        w.Host.Step(10);
        Assert.False(shop.IsCurrencyShopOpen());
        Assert.True(w.Ui.currencyWarningDone);
    }
}
