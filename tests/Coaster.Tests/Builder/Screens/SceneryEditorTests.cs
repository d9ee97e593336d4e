/*
 * Checks the builder's scenery editor as a player uses it: prop packs, props and sceneries are
 * chosen, bought, inspected and removed by clicking named buttons, and the outcome is read from
 * the screens, the builder manager and the wallet. Each test builds its own ScreenWorld, signed in
 * except where an offline player is the point, and opens the editor with ButtonScenery.
 * ButtonAddProp then brings up the prop selector, and a picked prop passes to the
 * UIObjectInspector, where it is kept, cancelled or removed. AddByTile covers that path up to the
 * open inspector and leaves the decision to the test.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class SceneryEditorTests
{
    /// <summary>
    /// Tiles are siblings of their template, so the list is read from the template's parent, in
    /// sibling order. Inactive children are dropped, which leaves out the hidden template itself.
    /// </summary>
    private static List<string> Children(Component? template) =>
        template!.transform.parent!.Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.name).ToList();

    /// <summary>Picks a prop of the shown pack by its tile, as a player does: its pack's bundle comes first.</summary>
    private static void AddByTile(ScreenWorld w, WUXO_CONTENT_PROP prop)
    {
        // The selector may still be open from an earlier cancel, so it is opened only when hidden.
        if (!Shown(w.Ui.rootPropSelect)) w.Click("ButtonAddProp");
        // Single looks at inactive children too, so it throws unless exactly one tile under the
        // parent has this name; the prop must belong to the pack now shown.
        var tile = w.Ui.templatePropTileAdd!.transform.parent!.Cast<Transform>().Single(t => t.gameObject.name == "prop_" + prop.propId);
        w.Input.Click(RectTransform.Of(tile.gameObject));
        var inspector = EngineObject.FindObjectOfType<UIObjectInspector>()!;
        // The prop arrives only after its bundle, so an open inspector is the sign that it was
        // added.
        Assert.True(w.Host.RunUntilReal(() => Shown(inspector.rootUI), 20), "the prop was not added");
        w.Host.Step();
    }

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
        // Comparing the whole sequence checks the order as well as the count: a tile made twice
        // would fail here, and again after the reopening below.
        Assert.Equal(packs.Select(p => "pack_" + p.packId), Children(w.Ui.templateContentPack));
        Assert.Same(packs[0], w.Ui.GetLastSelectedPack());
        Assert.Equal(packs[0].props.Select(p => "prop_" + p.propId), Children(w.Ui.templatePropTileAdd));
        // Child 0 is the hidden template, so child 1 is the first prop's tile. A tile that offers
        // a prop for adding carries index -1, as it stands for none of the ride's props.
        var firstProp = w.Ui.templatePropTileAdd!.transform.parent!.GetChild(1).GetComponent<UIPropTile>()!;
        Assert.Equal((packs[0].props[0].title, -1), (firstProp.txtTitle!.text, firstProp.GetPropIndex()));

        w.Click("ButtonAddProp");
        Assert.True(Shown(w.Ui.rootPropSelect) && Shown(w.Ui.buttonCancelAddProp));
        w.Click("pack_" + packs[1].packId);
        Assert.Same(packs[1], w.Ui.GetLastSelectedPack());
        Assert.True(InputDriver.Find("pack_" + packs[1].packId).GetComponent<UIContentPackTile>()!.isSelected);
        // Escape closes the selector alone: the editor stays open under it, and ButtonDoneScenery
        // is still there to click.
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

    /// <summary>
    /// The pack needs level 2. At level 1 without a licence it is locked; reaching level 2, or
    /// owning it at level 1, is enough to open it.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public async Task APackLockedByLevelShowsItsPriceAndLevelUnlessReachedOrOwned(int level, bool owned, bool locked)
    {
        await using var w = await SignedIn();
        var fair = WUXO.contentDB.propPacks.Single(p => p.packId == "pack_fair");
        if (level > WUXO.xpLevel) WUXO.AddXp(100_000);
        // The licence is obtained before the editor opens, so the pack is already owned when its
        // tile is first clicked.
        if (owned) w.Cloud.Ok<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses(fair.packId, 0, ok, fail));
        w.Click("ButtonScenery");
        w.Click("ButtonAddProp");
        // The tile's name is "pack_" plus the pack's id, and this id itself starts with "pack_",
        // hence the doubled prefix.
        w.Click("pack_pack_fair");
        Assert.Equal(locked, Shown(w.Ui.rootPackIsLocked));
        // A locked pack still lists all its props; the lock panel is shown as well as the tiles,
        // not instead of them.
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
        // Precondition for the first half: the pack costs 30 crowns, so with fewer the unlock
        // button must lead to the shop and leave the pack locked.
        Assert.True(WUXO.diamondAmount < 30);
        w.Click("ButtonUnlockPack");
        Assert.True(w.Ui.rootCurrencyManager!.IsCurrencyShopOpen());
        Assert.True(Shown(w.Ui.rootPackIsLocked));
        w.Ui.rootCurrencyManager.ActivateCurrencyShop(false, true, false);

        // The 50 crowns cover the price of 30 on their own, so the same button now buys the pack.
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
        // Taken before any prop is added; the later cash checks are all relative to this amount.
        int cash = WUXO.cashAmountAvailable;

        AddByTile(w, nature.props[0]);
        // Placed in the scenery, the new prop is orbited by the camera.
        Assert.NotNull(w.Bm.GetPropInstance(0));
        Assert.True(w.Cam.IsInspecting());
        Assert.False(Shown(w.Ui.rootPropSelect));
        // The cancel button keeps its state, out of sight under the inspector.
        Assert.True(w.Ui.buttonCancelAddProp!.activeSelf);
        Assert.True(Shown(inspector.rootUI) && Shown(inspector.rootNew) && !Shown(inspector.rootExisting));
        Assert.Equal(nature.props[0].title, inspector.txtTitle!.text);
        Assert.Equal("$ " + nature.props[0].price, inspector.txtPrice!.text);
        // The price is already taken from the available cash while the prop is only being
        // inspected, before it is confirmed.
        Assert.Equal(cash - nature.props[0].price, WUXO.cashAmountAvailable);
        w.Click("ButtonConfirmProp");
        Assert.False(Shown(inspector.rootUI));
        Assert.False(Shown(w.Ui.buttonCancelAddProp));
        Assert.Equal(1, w.Count("wux_purchaseProp"));

        AddByTile(w, nature.props[1]);
        w.Click("ButtonConfirmProp");
        // The newest prop comes first, right after the hidden template.
        Assert.Equal(["rideprop_1", "rideprop_0"], Children(w.Ui.templatePropTileInstance));

        // Cancelling a new prop takes it away and goes back to the selector.
        AddByTile(w, nature.props[2]);
        w.Click("ButtonCancelProp");
        // Three props were added and the third was cancelled, which leaves two.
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
        // Tile names follow the position in the ride's list: with prop 0 gone, the former
        // rideprop_1 moves down to index 0.
        Assert.Equal(["rideprop_0"], Children(w.Ui.templatePropTileInstance));
        // Cancelling and removing both give the price back. Props 0, 1 and 2 were charged, 2 was
        // refunded on cancel and 0 on removal, so only prop 1 is still paid for.
        Assert.Equal(cash - nature.props[1].price, WUXO.cashAmountAvailable);
    }

    [Fact]
    public async Task AnIndexOutsideTheRidesPropsOpensAndRemovesNothing()
    {
        await using var w = await SignedIn();
        w.Click("ButtonScenery");
        AddByTile(w, WUXO.contentDB.propPacks[0].props[0]);
        w.Click("ButtonConfirmProp");
        var inspector = EngineObject.FindObjectOfType<UIObjectInspector>()!;
        // The ride has one prop, so 0 is the only valid index. The calls below try 3, then 1 just
        // past the end and -1 below the start, and a removal with nothing inspected.
        w.Ui.InspectObject(3, false);
        Assert.False(Shown(inspector.rootUI));
        inspector.ClickRemove();
        w.Ui.OnClickRemoveProp(1, false);
        w.Ui.OnClickRemoveProp(-1, true);
        Assert.Single(w.Bm.GetPropConfigs());

        // A prop the scenery has not placed is shown in the panel without an orbit.
        w.Bm.AddProp(WUXO.contentDB.propPacks[0].props[1]);
        // AddProp on the manager extends the ride's list without placing an object, which gives
        // the prop at index 1 a config but no instance.
        Assert.Null(w.Bm.GetPropInstance(1));
        w.Ui.InspectObject(1, false);
        Assert.True(Shown(inspector.rootUI));
        Assert.False(w.Cam.IsInspecting());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public async Task SceneryTilesLockBelowTheirLevelUnlessOwnedAndABundledSceneryIsChosenOnlyOnceDownloaded()
    {
        await using var w = await SignedIn();
        w.Click("ButtonScenery");
        var tile = (string id) => EngineObject.FindObjectsOfType<UISceneryTemplateItem>().Single(t => t.sceneryID == id);
        Assert.False(tile("forest").IsLocked());
        // This tile is kept in a variable to check later that the purchase unlocks it in place,
        // without reopening the editor.
        var canyon = tile("canyon");
        Assert.True(canyon.IsLocked());
        Assert.False(canyon.GetComponent<Button>()!.interactable);
        Assert.Equal(("50", "XP LEVEL: 3"), (canyon.txtUnlockPrice!.text, canyon.txtRequiredXp!.text));

        // The meadow has no bundle: chosen at once. The forest is downloaded first.
        w.Click("forest");
        // Right after the click the old scenery is still set; it changes only when the download
        // has finished.
        Assert.NotEqual("forest", w.Bm.GetScenery());
        Assert.True(w.Host.RunUntilReal(() => w.Bm.GetScenery() == "forest", 20), "the forest did not arrive");
        Assert.True(w.Bm.IsShowingScenery());
        w.Host.Step();
        Assert.True(tile("forest").highlightSelected!.activeSelf);
        w.Click(BuilderManager.StockSceneryId);
        Assert.Equal(BuilderManager.StockSceneryId, w.Bm.GetScenery());

        // Bought with crowns, the canyon opens at once; owned, it stays open the next time.
        w.Cloud.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(0, 60, 0, ok, fail));
        // The unlock button is separate from the tile's own button, which cannot be pressed while
        // locked. The 60 crowns just issued cover the price of 50.
        w.Click("Unlock_canyon");
        w.Host.Step(3);
        Assert.False(canyon.IsLocked());
        Assert.True(canyon.GetComponent<Button>()!.interactable);
        w.Click("ButtonDoneScenery");
        w.Click("ButtonScenery");
        Assert.False(tile("canyon").IsLocked());
    }

    [Fact]
    public async Task WithoutTheOwnedContentTheEditorClosesAgainAndSaysSo()
    {
        await using var w = Offline();
        // Precondition: offline the licences were never loaded, so the editor cannot tell which
        // content is owned.
        Assert.Null(WUXO.contentLicenses);
        w.Click("ButtonScenery");
        w.Host.Step(3);
        Assert.False(Shown(w.Ui.rootScenery));
        Assert.False(Shown(w.Ui.rootSceneryLoading));
        Assert.True(Shown(w.Ui.rootEditTracks));
        Assert.Equal("Failed to load sceneries. Please connect to Internet.", LastToast()!.message);
        // A failed opening does not count as having seen the editor, so the key stays 0.
        Assert.Equal(0, Preferences.GetInt(UIBuilderManager.SceneryViewedKey));
    }
}
