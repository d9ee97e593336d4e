/*
 * Runs the menus' small parts on a headless host: ride tiles, the tip loop, the account badge and
 * the legacy ride store. The widget tests begin with SignedIn, which supplies the canvas that
 * ScreenRoot finds. They then build a component, fill its fields by hand and step the host before
 * reading what it shows. Clicks are mostly direct method calls, and their effects are read from a
 * recording shell, a recording menu, the menu's loading state or the last toast. The store test
 * needs only a host, because it works on preferences and text alone.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using static Coaster.Tests.Widgets.MenuWorld;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

/// <summary>The menus' tiles: what an own or liked ride offers and opens, the tips, the badge, and the legacy store's format.</summary>
public class MenuTileTests
{
    /// <summary>A flat menu that records what it was asked to delete.</summary>
    public sealed class DeletingMenu : DashboardBase, IRideDeleting
    {
        public List<(string id, bool fav)> Asked { get; } = new();
        public void ShowDeleteMyRide(string rideData, bool isFav) => Asked.Add((rideData, isFav));
    }

    /// <summary>
    /// Builds a tile by hand, with bare elements standing in for its two buttons. The fields are
    /// set straight after AddComponent, before the caller steps the host. Either ride or rideRef
    /// may be null, and a tile with both null is used to check that nothing opens.
    /// </summary>
    private static MyRideTile Tile(DashboardBase menu, bool like, WUXO_RIDE_DATA? ride, WUXO_RIDE_REF? rideRef)
    {
        var root = UIFactory.Element("Tile", ScreenRoot, UILayout.TopLeft, Vector2.zero, new Vector2(100, 60));
        var tile = root.gameObject.AddComponent<MyRideTile>();
        tile.deleteButton = UIFactory.Element("Delete", root, UILayout.TopLeft, Vector2.zero, new Vector2(20, 20)).gameObject;
        tile.shareButton = UIFactory.Element("Share", root, UILayout.TopLeft, Vector2.zero, new Vector2(20, 20)).gameObject;
        (tile.isLike, tile.ride, tile.rideRef, tile.menu) = (like, ride, rideRef, menu);
        return tile;
    }

    // A listed own ride stays; every like can go; a ride known only by reference can go only as a like.
    [Theory]
    [InlineData(false, true, true, false, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, false, true, false, true)]
    [InlineData(true, true, true, false, true)]
    [InlineData(true, false, false, true, true)]
    [InlineData(false, false, false, true, false)]
    public async Task TheDeleteButtonShowsUnlessTheRideIsAListedOwnOneAndShareNever(bool like, bool listed, bool allowListing, bool byRef, bool delete)
    {
        await using var w = await SignedIn();
        var menu = Menu<DeletingMenu>(w);
        var ride = new WUXO_RIDE_DATA { rideDataId = "r1", listed = listed, allowListing = allowListing };
        var tile = Tile(menu, like, byRef ? null : ride, byRef ? new WUXO_RIDE_REF { rideDataId = "r1" } : null);
        // The buttons are read only after frames have run with the fields in place. For an own
        // ride with its data, listed and allowListing must both be true to hide delete: true with
        // false still shows it.
        w.Host.Step(2);
        Assert.Equal(delete, tile.deleteButton!.activeSelf);
        Assert.False(tile.shareButton!.activeSelf);
        tile.ClickDelete();
        // This holds for every row, including those where the button is hidden, so ClickDelete
        // does not look at the button's visibility. The id comes from the ride or, when that is
        // null, from the reference, and the like flag is passed on as the second value.
        Assert.Equal(("r1", like), Assert.Single(menu.Asked));
    }

    [Fact]
    public async Task ARideOpensToRideWhenBuiltElseInTheEditorALikeByReferenceIsFetchedAndOnlyAFlatMenuDeletes()
    {
        await using var w = await SignedIn();
        var shell = Record(w);
        // A plain DashboardBase does not implement IRideDeleting, which is what makes the delete
        // click further down a no-op.
        var plain = Menu<DashboardBase>(w);
        // A ride with jsonData opens with play true, and one with only jsonDataDraft opens with
        // play false. The like flag picks the section, "favs" or "myrides". No step is needed, as
        // the shell is called within the click.
        Tile(plain, false, new WUXO_RIDE_DATA { rideDataId = "built", jsonData = "{}" }, null).ClickRide();
        Tile(plain, false, new WUXO_RIDE_DATA { rideDataId = "draft", jsonDataDraft = "{}" }, null).ClickRide();
        Tile(plain, true, new WUXO_RIDE_DATA { rideDataId = "liked", jsonData = "{}" }, new WUXO_RIDE_REF { rideDataId = "liked" }).ClickRide();
        Assert.Equal([("built", true, "myrides"), ("draft", false, "myrides"), ("liked", true, "favs")],
            shell.Builder.Select(b => (b.ride!.rideDataId, b.play, b.section)));

        // Only the reference: the menu reads the ride first, and says so when it cannot.
        Tile(plain, true, null, new WUXO_RIDE_REF { rideDataId = "no-such-ride" }).ClickRide();
        // Checked before any step: the menu is already loading when ClickRide returns, while the
        // failure toast comes only once the host has run.
        Assert.True(plain.IsLoading());
        Assert.True(w.Host.RunUntilReal(() => LastToast() is not null, 20));
        Assert.Equal(DashboardBase.LoadRideByIdFailed, LastToast()!.message);

        // No flat menu in the scene: nothing to confirm; a tile without a ride opens nothing.
        Tile(plain, false, new WUXO_RIDE_DATA { rideDataId = "r1" }, null).ClickDelete();
        Tile(plain, false, null, null).ClickRide();
        w.Host.Step();
        // Still the three openings from above: the failed fetch, the delete click and the empty
        // tile added none.
        Assert.Equal(3, shell.Builder.Count);
    }

    [Fact]
    public async Task AListedRideTileCannotBePressedUntilItHasARide()
    {
        await using var w = await SignedIn();
        var shell = Record(w);
        var menu = Menu<DashboardBase>(w);
        var tile = MenuScreens.RideTile(ScreenRoot, "Top", MenuSections.Top, menu);
        w.Host.Step();
        Assert.False(tile.GetComponent<Button>()!.interactable);
        Assert.True(tile.transform.Find(UIWUXTile.LoadingChild)!.gameObject.activeSelf);
        // Calling ClickRide directly goes round the button's interactable flag, so this checks
        // that the tile itself refuses to open without a ride.
        tile.ClickRide();
        Assert.Empty(shell.Builder);
        // No step follows, so AttachRide must enable the button, hide the loading child and set
        // title and picture before it returns. The tag "forest" selects the sprite
        // "channels/forest".
        tile.AttachRide(new WUXO_RIDE_REF { name = "Loop", rideDataId = "r1", contentTags = ["forest"], data = new WUXO_RIDE_DATA { rideDataId = "r1" } });
        Assert.True(tile.GetComponent<Button>()!.interactable);
        Assert.False(tile.transform.Find(UIWUXTile.LoadingChild)!.gameObject.activeSelf);
        Assert.Equal("Loop", tile.txtTitle!.text);
        Assert.Same(Resources.Load<Sprite>("channels/forest"), tile.imgTile!.sprite);
        // This time the press goes through the input driver, which finds the tile by its object
        // name. The ride has no jsonData, yet play is expected to be true, unlike on an own-ride
        // tile.
        new InputDriver(w.Host).Click("Top");
        Assert.Equal(("r1", true, "top"), shell.Builder.Select(b => (b.ride!.rideDataId, b.play, b.section)).Single());
    }

    /// <summary>
    /// With three tips of one second and two passes, the tips fill 3 x 2 = 6 seconds, and the
    /// remaining two samples find none.
    /// </summary>
    public static TheoryData<string, int, int, string[], int[]> TipCases() => new()
    {
        // name, tips, passes, done items listed (all done), the tip shown at each second (-1: none)
        { "two passes", 3, 2, [], [0, 1, 2, 0, 1, 2, -1, -1] },
        { "all done", 3, -1, ["wuxtab", "videotab"], [-1, -1, -1] },
        { "no tips", 0, -1, [], [-1, -1] },
    };

    [Theory]
    [MemberData(nameof(TipCases))]
    public async Task TipsShowOneAtATimeForTheirPassesUnlessEverythingTheyTeachIsDone(string name, int count, int passes, string[] done, int[] shown)
    {
        // The name only labels the case.
        _ = name;
        await using var w = await SignedIn();
        // The items are marked done before the loop exists, so it finds them done from its first
        // frame.
        foreach (var item in done) DoneThatAPI.DoneThat(item, false);
        var tips = Enumerable.Range(0, count).Select(i => UIFactory.Element("Tip" + i, ScreenRoot, UILayout.TopLeft, Vector2.zero, Vector2.one).gameObject).ToArray();
        var loop = new GameObject("tips").AddComponent<UITipLoop>();
        (loop.loop, loop.itemTime, loop.loops, loop.ignoreIfDoneThat) = (tips, 1f, passes, done.Length > 0 ? done : []);
        w.Host.Step();
        var seen = new List<int>();
        foreach (var _ in shown)
        {
            // Sampling half a second into each one-second slot, at about 0.5, 1.5, 2.5, keeps the
            // reading away from the moment the tips change.
            w.Host.StepSeconds(0.5);
            seen.Add(Array.FindIndex(tips, t => t.activeSelf));
            // FindIndex reports only the first active tip, so a second one showing at the same
            // time would go unnoticed without this count.
            Assert.True(tips.Count(t => t.activeSelf) <= 1);
            w.Host.StepSeconds(0.5);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public async Task TheBadgeNamesTheLinkedAddressOrAGuestAndOpensTheAccountScene()
    {
        await using var w = await SignedIn();
        var menu = Menu<DashboardBase>(w);
        (Text account, Text button) Badge()
        {
            // Each call makes a new badge and steps it, so the linked case does not depend on the
            // first badge refreshing itself when the preference changes.
            var badge = new GameObject("badge").AddComponent<UIAccountBadge>();
            badge.txtAccount = UIFactory.Label(ScreenRoot, "");
            badge.txtButton = UIFactory.Label(ScreenRoot, "");
            badge.menu = menu;
            w.Host.Step();
            return (badge.txtAccount, badge.txtButton);
        }
        var guest = Badge();
        Assert.Equal((UIAccountBadge.Guest, UIAccountBadge.Register), (guest.account.text, guest.button.text));
        Preferences.SetString(WUXO.PrefSecuredEmail, "rider@example.com");
        var linked = Badge();
        Assert.Equal(("rider@example.com", UIAccountBadge.Account), (linked.account.text, linked.button.text));

        SceneManager.Register(Coaster.Game.SceneNames.Account, () => new GameObject("account"), inBuild: false);
        // Two badges exist by now. Either may be found, since both were given the same menu.
        EngineObject.FindObjectOfType<UIAccountBadge>()!.ClickAccount();
        Assert.True(menu.IsLoading());
        Assert.True(w.Host.RunUntilReal(() => SceneManager.GetActiveScene().name == Coaster.Game.SceneNames.Account, 5));
    }

    [Fact]
    public void TheLegacyStoreLoadsInOrderAppendsOnImportAndWritesTheSameTextBack()
    {
        using var host = new HeadlessHost();
        var empty = new WUXLocalStorage();
        empty.LoadFromStorage();
        // With nothing stored, loading leaves no rides and an id of 1. The id runs one ahead of
        // the rides, as in the text below, where rides 1 and 2 go with 3.
        Assert.Equal((0, 1), (empty.rides.Count, empty.id));

        // The export is compared with this text character by character, so field order and spacing
        // matter. Each ride's data is itself JSON held as a string, hence the doubled escapes.
        const string Text = "{\"rides\":[{\"id\":1,\"name\":\"Loop\",\"data\":\"{\\\"a\\\":1}\",\"minContentVersion\":0},"
            + "{\"id\":2,\"name\":\"Drop\",\"data\":\"{}\",\"minContentVersion\":3}],\"id\":3}";
        Preferences.SetString(WUXLocalStorage.PrefKey, Text);
        var store = new WUXLocalStorage();
        store.LoadFromStorage();
        Assert.Equal(["Loop", "Drop"], store.rides.Select(r => r.name));
        Assert.Equal((3, 3, "{\"a\":1}"), (store.id, store.rides[1].minContentVersion, store.rides[0].data));
        Assert.Equal(Text, store.JsonExport());

        // Importing again appends; a text without "id" keeps the store's.
        store.JsonImport("{\"rides\":[{\"id\":9,\"name\":\"Spin\"}]}");
        Assert.Equal(["Loop", "Drop", "Spin"], store.rides.Select(r => r.name));
        // The imported ride's own id of 9 does not move the store's id either.
        Assert.Equal(3, store.id);
    }
}
