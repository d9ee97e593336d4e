using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class SceneryEditorTests
{
    private static List<string> Children(Component? template) =>
        template!.transform.parent!.Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.name).ToList();

    [Fact]
    public async Task OpeningTheEditorMakesThePackTilesOnceAndShowsTheFirstPack()
    {
        await using var w = await SignedIn();
        w.Click("ButtonScenery");
        Assert.True(Shown(w.Ui.rootScenery));
        Assert.False(Shown(w.Ui.rootEditTracks) || Shown(w.Ui.rootEditDetails) || Shown(w.Ui.rootPropSelect) || Shown(w.Ui.buttonCancelAddProp));
        Assert.True(w.Bm.IsShowingScenery());
        Assert.Equal(1, Preferences.GetInt(UIBuilderManager.SceneryViewedKey));
        var packs = WUXO.contentDB.propPacks;
        Assert.Equal(packs.Select(p => "pack_" + p.packId), Children(w.Ui.templateContentPack));
        Assert.Same(packs[0], w.Ui.GetLastSelectedPack());
        Assert.Equal(packs[0].props.Select(p => "prop_" + p.propId), Children(w.Ui.templatePropTileAdd));
        var firstProp = w.Ui.templatePropTileAdd!.transform.parent!.GetChild(1).GetComponent<UIPropTile>()!;
        Assert.Equal((packs[0].props[0].title, -1), (firstProp.txtTitle!.text, firstProp.GetPropIndex()));

        w.Click("ButtonAddProp");
        Assert.True(Shown(w.Ui.rootPropSelect) && Shown(w.Ui.buttonCancelAddProp));
        w.Click("pack_" + packs[1].packId);
        Assert.Same(packs[1], w.Ui.GetLastSelectedPack());
        Assert.True(InputDriver.Find("pack_" + packs[1].packId).GetComponent<UIContentPackTile>()!.isSelected);
        w.Back();
        Assert.False(Shown(w.Ui.rootPropSelect));
        w.Click("ButtonDoneScenery");
        Assert.True(Shown(w.Ui.rootEditTracks) && !Shown(w.Ui.rootScenery));
        Assert.False(w.Bm.IsShowingScenery());

        // Opened again, the tiles are the same ones and the pack chosen last stays chosen.
        w.Click("ButtonScenery");
        Assert.Equal(packs.Select(p => "pack_" + p.packId), Children(w.Ui.templateContentPack));
        Assert.Same(packs[1], w.Ui.GetLastSelectedPack());
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public async Task APackLockedByLevelShowsItsPriceAndLevelUnlessReachedOrOwned(int level, bool owned, bool locked)
    {
        await using var w = await SignedIn();
        var fair = WUXO.contentDB.propPacks.Single(p => p.packId == "pack_fair");
        if (level > WUXO.xpLevel) WUXO.AddXp(100_000);
        if (owned) w.Cloud.Ok<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses(fair.packId, 0, ok, fail));
        w.Click("ButtonScenery");
        w.Click("ButtonAddProp");
        w.Click("pack_pack_fair");
        Assert.Equal(locked, Shown(w.Ui.rootPackIsLocked));
        Assert.Equal(fair.props.Count, Children(w.Ui.templatePropTileAdd).Count);
        if (!locked) return;
        Assert.Equal("30", w.Ui.txtPricePack!.text);
        Assert.Equal("UNLOCKS AT XP LEVEL: 2", w.Ui.txtPackUnlocksAt!.text);
    }

    [Fact]
    public async Task UnlockingAPackForCrownsOpensItAtOnceAndTooFewCrownsOpenTheShop()
    {
        await using var w = await SignedIn();
        w.Click("ButtonScenery");
        w.Click("ButtonAddProp");
        w.Click("pack_pack_fair");
        Assert.True(WUXO.diamondAmount < 30);
        w.Click("ButtonUnlockPack");
        Assert.True(w.Ui.rootCurrencyManager!.IsCurrencyShopOpen());
        Assert.True(Shown(w.Ui.rootPackIsLocked));
        w.Ui.rootCurrencyManager.ActivateCurrencyShop(false, true, false);

        w.Cloud.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(0, 50, 0, ok, fail));
        w.Click("ButtonUnlockPack");
        w.Host.Step(3);
        Assert.False(Shown(w.Ui.rootPackIsLocked));
        Assert.True(w.Bm.HasContentLicense("pack_fair"));
        Assert.Equal(8, Children(w.Ui.templatePropTileAdd).Count);
    }

    [Fact]
    public async Task APropAddedIsInspectedThenKeptOrCancelledAndTheListReadsNewestFirst()
    {
        await using var w = await SignedIn();
        w.Click("ButtonScenery");
        var nature = WUXO.contentDB.propPacks[0];
        var inspector = EngineObject.FindObjectOfType<UIObjectInspector>()!;
        int cash = WUXO.cashAmountAvailable;

        w.Click("ButtonAddProp");
        w.Ui.OnClickAddProp(nature.props[0]);
        w.Host.Step();
        Assert.False(Shown(w.Ui.rootPropSelect));
        // The cancel button keeps its state, out of sight under the inspector.
        Assert.True(w.Ui.buttonCancelAddProp!.activeSelf);
        Assert.True(Shown(inspector.rootUI) && Shown(inspector.rootNew) && !Shown(inspector.rootExisting));
        Assert.Equal(nature.props[0].title, inspector.txtTitle!.text);
        Assert.Equal("$ " + nature.props[0].price, inspector.txtPrice!.text);
        Assert.Equal(cash - nature.props[0].price, WUXO.cashAmountAvailable);
        w.Click("ButtonConfirmProp");
        Assert.False(Shown(inspector.rootUI));
        Assert.False(Shown(w.Ui.buttonCancelAddProp));
        Assert.Equal(1, w.Count("wux_purchaseProp"));

        w.Click("ButtonAddProp");
        w.Ui.OnClickAddProp(nature.props[1]);
        w.Host.Step();
        w.Click("ButtonConfirmProp");
        // The newest prop comes first, right after the hidden template.
        Assert.Equal(["rideprop_1", "rideprop_0"], Children(w.Ui.templatePropTileInstance));

        // Cancelling a new prop takes it away and goes back to the selector.
        w.Click("ButtonAddProp");
        w.Ui.OnClickAddProp(nature.props[2]);
        w.Host.Step();
        w.Click("ButtonCancelProp");
        Assert.Equal(2, w.Bm.GetPropConfigs().Count);
        Assert.True(Shown(w.Ui.rootPropSelect) && Shown(w.Ui.buttonCancelAddProp));
        w.Click("ButtonCancelAddProp");

        // Removing one of the ride's props does not.
        w.Click("rideprop_0");
        Assert.True(Shown(inspector.rootExisting));
        Assert.Equal(nature.props[0].title, inspector.txtTitle.text);
        w.Click("ButtonRemoveProp");
        Assert.Equal([nature.props[1].propId], w.Bm.GetPropConfigs().Select(p => p.propId));
        Assert.False(Shown(w.Ui.rootPropSelect));
        Assert.Equal(["rideprop_0"], Children(w.Ui.templatePropTileInstance));
        Assert.Equal(cash - nature.props[1].price, WUXO.cashAmountAvailable);
    }

    [Fact]
    public async Task AnIndexOutsideTheRidesPropsOpensAndRemovesNothing()
    {
        await using var w = await SignedIn();
        w.Click("ButtonScenery");
        w.Ui.OnClickAddProp(WUXO.contentDB.propPacks[0].props[0]);
        w.Host.Step();
        w.Click("ButtonConfirmProp");
        var inspector = EngineObject.FindObjectOfType<UIObjectInspector>()!;
        w.Ui.InspectObject(3, false);
        Assert.False(Shown(inspector.rootUI));
        inspector.ClickRemove();
        w.Ui.OnClickRemoveProp(1, false);
        w.Ui.OnClickRemoveProp(-1, true);
        Assert.Single(w.Bm.GetPropConfigs());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public async Task WithoutTheOwnedContentTheEditorClosesAgainAndSaysSo()
    {
        await using var w = Offline();
        Assert.Null(WUXO.contentLicenses);
        w.Click("ButtonScenery");
        w.Host.Step(3);
        Assert.False(Shown(w.Ui.rootScenery));
        Assert.False(Shown(w.Ui.rootSceneryLoading));
        Assert.True(Shown(w.Ui.rootEditTracks));
        Assert.Equal("Failed to load sceneries. Please connect to Internet.", LastToast()!.message);
        Assert.Equal(0, Preferences.GetInt(UIBuilderManager.SceneryViewedKey));
    }
}
