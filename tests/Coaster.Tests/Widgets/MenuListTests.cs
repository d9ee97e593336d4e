/*
 * Checks how the menu base turns ride lists into tiles. ListingMenu opens the base's list
 * operations to the tests: the Fill calls put rides into slots that already exist, and the Gen
 * calls clone a template and then remove it. Many answers come later, so tests wait for a slot to
 * appear or for the template to compare equal to null, then step once before counting children.
 * Cached lists are shared between menus through RideService.Current and DashboardBase's static
 * methods, so tests seed or clear them to choose between a cached answer and a fresh read.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Widgets.MenuWorld;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

/// <summary>A menu that lets a test call the list operations its subclasses call.</summary>
public sealed class ListingMenu : DashboardBase
{
    /// <summary>
    /// `root` is the parent of the fixed slots, which are reused and hidden rather than created or
    /// destroyed.
    /// </summary>
    public void FillTop(bool featured, Transform root) => ListFillTopRides(featured, root);
    public void FillNewRandomized(Transform root) => ListFillNewRidesRandomized(root);
    public void FillMine(Transform root) => ListFillMyWUX(root);
    /// <summary>
    /// A Gen call uses its template up: once the answer is handled, the template is gone, whether
    /// or not tiles were made.
    /// </summary>
    public void GenTop(bool featured, UIWUXTile? tile) => ListGenTopRides(featured, tile);
    public void GenNew(UIWUXTile? tile) => ListGenNewRides(tile);
    public void GenMine(GameObject? template) => ListGenMyWUX(template);
    public void GenLikes(GameObject? template) => ListGenMyLikes(template);
    /// <summary>
    /// Returns how many tiles were made.
    /// </summary>
    public int GenVideos(GameObject? template) => ListGenVideoRides(template);
}

/// <summary>How the menu base puts ride lists on screen: the shuffles, the fixed slots and the clones of a template.</summary>
public class MenuListTests
{
    /// <summary>
    /// Each template gets a column of its own, so the parent's child count is the number of tiles
    /// made from it.
    /// </summary>
    private static UIWUXTile Template(ListingMenu menu, string name = "Tile") =>
        MenuScreens.RideTile(UILayout.Column(ScreenRoot, name: name + "s"), name, MenuSections.Top, menu);

    /// <summary>
    /// Objects already destroyed compare equal to null and are left out of the names.
    /// </summary>
    private static List<string> Children(Transform parent) => parent.ToList().Where(t => t.gameObject != null).Select(t => t.name).ToList();

    [Fact]
    public async Task AShortTopListKeepsItsOrderALongOneIsReshuffledInPlaceAndFeaturedIsNeverCached()
    {
        await using var w = await SignedIn();
        var state = RideService.Current;
        var five = List("a", "b", "c", "d", "e");
        // A seeded list is answered from the cache before the call returns, which is why the
        // checks can follow without waiting.
        state.topRides = five;
        DashboardBase.GetTopRides(false, l => Assert.Same(five, l), null, true);
        Assert.Equal(["a", "b", "c", "d", "e"], Names(five));

        var twelve = List([.. Enumerable.Range(0, 12).Select(i => "r" + i)]);
        state.topRides = twelve;
        var orders = new List<string>();
        // Both calls shuffle the same twelve-ride list, and each order is written down as text
        // before the next shuffle changes it.
        for (int i = 0; i < 2; i++) DashboardBase.GetTopRides(false, l => orders.Add(string.Join(",", Names(l))), null, true);
        Assert.NotEqual(orders[0], orders[1]);
        // Twelve different names remain, so the shuffle neither lost nor doubled a ride.
        Assert.Equal(12, twelve.rides.Select(r => r.name).Distinct().Count());
        // Without the shuffle flag, the list comes back in the order the last shuffle left, which
        // shows that the cached list itself was reordered and not a copy.
        DashboardBase.GetTopRides(false, l => Assert.Equal(orders[1], string.Join(",", Names(l))), null, false);

        state.topRides = null;
        WUXO_RIDE_LIST? featured = null;
        DashboardBase.GetTopRides(true, l => featured = l, null, true);
        Assert.NotNull(featured);
        // The featured list was fetched while the cache was empty, and must not have been stored
        // as the ordinary top list.
        Assert.Null(state.topRides);
    }

    [Fact]
    public async Task RandomNewSlotsStartWithTheNewestAndNeverDrawTheDefaultNamedRide()
    {
        await using var w = await SignedIn();
        // One entry per player on a board: five players, one ride each.
        foreach (var name in new[] { "My Roller Coaster", "My roller coaster", "MY ROLLER COASTER", "my roller coaster", "Loop" })
        {
            w.NewDevice();
            Screen(w);
            w.WuxoSignIn();
            WuxoRideListTests.Publish(w, name);
        }
        var menu = Menu<ListingMenu>(w);
        var list = w.Ok<WUXO_RIDE_LIST>((ok, fail) => menu.GetNewRides(ok, fail));
        Assert.Equal(5, list.rides.Count);
        // Loop was published last and the list runs newest first, so the four default-named rides
        // follow at 1 to 4.
        Assert.Equal("Loop", list.rides[0].name);
        var root = UILayout.Column(ScreenRoot, name: "Slots");
        // Six slots for five rides, so the last has nothing to show.
        var slots = Enumerable.Range(0, 6).Select(i => MenuScreens.RideTile(root, "Slot" + i, MenuSections.New, menu)).ToList();
        // The draws are random, so the same rules are checked over several rounds.
        for (int round = 0; round < 4; round++)
        {
            menu.FillNewRandomized(root);
            // Old content is hidden as soon as a fill is asked for, before its answer.
            Assert.All(slots, s => Assert.False(s.gameObject.activeSelf));
            Assert.True(w.Host.RunUntilReal(() => slots[0].gameObject.activeSelf, 20));
            Assert.Equal(list.rides[0].rideDataId, slots[0].Ride!.rideDataId);
            // Every other slot drew the newest ride, or drew a default-named one and took its own.
            for (int i = 1; i < 5; i++) Assert.Contains(slots[i].Ride!.rideDataId, new[] { list.rides[0].rideDataId, list.rides[i].rideDataId });
            Assert.False(slots[5].gameObject.activeSelf);
        }
    }

    [Fact]
    public async Task OwnRideClonesReadLastFirstBeforeTheTemplateWhichGoesAndFixedSlotsCountWhatTheyShow()
    {
        await using var w = await SignedIn();
        foreach (var name in new[] { "One", "Two", "Three" }) WuxoRideListTests.Publish(w, name);
        var menu = Menu<ListingMenu>(w);
        var order = Names(w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwned(true, ok, fail)));
        // The read above may have left the list cached; clearing it makes the two requests below
        // wait for an answer, so they overlap.
        DashboardBase.ClearCacheUserRides();

        var parent = UILayout.Column(ScreenRoot, name: "Mine");
        UILayout.Label(parent, "before").name = "Before";
        var template = UIFactory.Element("MyRide", parent, UILayout.TopLeft, Vector2.zero, new Vector2(100, 60)).gameObject;
        template.AddComponent<MyRideTile>();
        UILayout.Label(parent, "after").name = "After";
        // Asked twice before the answer, as the builder page does when it opens: the second answer finds the template gone.
        menu.GenMine(template);
        menu.GenMine(template);
        Assert.True(w.Host.RunUntilReal(() => template == null, 20));
        w.Host.Step();
        var tiles = parent.GetComponentsInChildren<MyRideTile>().ToList();
        // For a list A, B, C the tiles read C, B, A.
        Assert.Equal(Enumerable.Reverse(order), tiles.Select(t => t.ride!.name));
        // The labels still stand first and last, so the clones went in at the template's place and
        // not at the end of the column.
        Assert.Equal("Before", Children(parent.transform)[0]);
        Assert.Equal("After", Children(parent.transform)[^1]);
        // Three, not six: the second answer found no template and added no tiles.
        Assert.Equal(3, menu.GetLoadedUserRidesCount());
        Assert.All(tiles, t => Assert.False(t.isLike));

        // Fixed slots: as many as there are rides filled, the rest hidden.
        var slots = UILayout.Column(ScreenRoot, name: "Slots");
        var slotTiles = Enumerable.Range(0, 5).Select(i =>
        {
            var slot = UIFactory.Element("Slot" + i, slots, UILayout.TopLeft, Vector2.zero, new Vector2(100, 60));
            return slot.gameObject.AddComponent<MyRideTile>();
        }).ToList();
        // A new menu has a count of its own, so the 3 below can come only from the slots it fills.
        var fresh = Menu<ListingMenu>(w);
        fresh.FillMine(slots);
        // Slots keep the list's order, unlike the clones. There is no wait, because the rides are
        // cached by now and the fill completes within the call.
        Assert.Equal(order, slotTiles.Take(3).Select(t => t.ride!.name));
        Assert.Equal([true, true, true, false, false], slotTiles.Select(t => t.gameObject.activeSelf));
        Assert.Equal(3, fresh.GetLoadedUserRidesCount());
    }

    [Fact]
    public async Task ATemplateIsUsedOnceAndALateAnswerBuildsNothingButStillFillsTheCache()
    {
        await using var w = await SignedIn();
        WuxoRideListTests.Publish(w, "Loop");
        var menu = Menu<ListingMenu>(w);
        var top = Template(menu, "New");
        var parent = top.transform.parent!;
        menu.GenNew(top);
        Assert.True(w.Host.RunUntilReal(() => top == null, 20));
        w.Host.Step();
        int made = parent.childCount;
        Assert.Equal(1, made);
        Assert.All(parent.GetComponentsInChildren<UIWUXTile>(), t => Assert.Equal("Loop", t.Ride!.name));
        // The variable still refers to the destroyed template; a call with it must add nothing.
        menu.GenNew(top);
        w.Host.StepSeconds(0.2);
        Assert.Equal(made, parent.childCount);

        // The listing left before its answer: no tiles, the cache filled all the same.
        RideService.Current.topRides = null;
        var late = Template(menu, "Late");
        var lateParent = late.transform.parent!;
        menu.GenTop(false, late);
        EngineObject.Destroy(late.gameObject);
        Assert.True(w.Host.RunUntilReal(() => RideService.Current.topRides is not null, 20));
        w.Host.Step();
        Assert.Equal(0, lateParent.childCount);

        // A failed listing takes its template away too.
        w.IdleOut();
        w.Transport!.Unreachable = true;
        var failing = Template(menu, "Failing");
        menu.GenNew(failing);
        Assert.True(w.Host.RunUntilReal(() => failing == null, 20));
    }

    [Fact]
    public async Task LikedRideTilesAreMadeOnceThoughTheFavouritesAnswerTwice()
    {
        await using var w = await SignedIn();
        var loop = WuxoRideListTests.Publish(w, "Loop");
        // The like comes from a second player, so the liked ride is not one of the player's own.
        w.NewDevice();
        Screen(w);
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.AddRideToFavs(loop, ok, fail));
        DashboardBase.ClearUserLikesCache();
        var menu = Menu<ListingMenu>(w);
        var parent = UILayout.Column(ScreenRoot, name: "Likes");
        var template = UIFactory.Element("MyLike", parent, UILayout.TopLeft, Vector2.zero, new Vector2(100, 60)).gameObject;
        template.AddComponent<MyRideTile>();
        menu.GenLikes(template);
        // Long enough for both answers, the service's copy and the list read from the server. Each
        // carries the ride, so making tiles twice would show two.
        w.Host.StepSeconds(1);
        var tile = Assert.Single(parent.GetComponentsInChildren<MyRideTile>());
        Assert.True(tile.isLike);
        Assert.Equal(loop.rideDataId, tile.rideRef!.rideDataId);
        // -1 means that no own rides have been listed; liked rides must not count as such.
        Assert.Equal(-1, menu.GetLoadedUserRidesCount());
    }

    [Fact]
    public async Task VideoTilesAreMadeOnlyForVideoChannelsNamedByTheirPlaceInTheCatalogue()
    {
        await using var w = await SignedIn();
        // The catalogue is a static list that the tiles refer to by index, so the test fills it
        // with four known entries, 0 to 3.
        var channels = FetchContent.channels;
        channels.Clear();
        channels.AddRange([
            new ChannelInfo { title = "Ride", isWUX = true, wux = "house-ride-1" },
            new ChannelInfo { title = "Drop", content = [new ContentInfo { url = "https://example.com/drop.mp4" }] },
            new ChannelInfo { title = "Scene", scene = "ride3d" },
            new ChannelInfo { title = "Empty", icon = "forest" },
        ]);
        var menu = Menu<ListingMenu>(w);
        var parent = UILayout.Column(ScreenRoot, name: "Videos");
        var template = UIFactory.Element("Vid", parent, UILayout.TopLeft, Vector2.zero, new Vector2(100, 60)).gameObject;
        var button = UIFactory.Panel(template.transform, "Button", UILayout.TopLeft, Vector2.zero, new Vector2(100, 60));
        UIFactory.Label(button.transform, "");
        button.gameObject.AddComponent<UIVideoRideTile>();
        // Ride (0) and Scene (2) are not video channels and are skipped. Drop and Empty keep their
        // catalogue places as names, "1" and "3", not 0 and 1, so a tile's name can be used to
        // open its channel.
        Assert.Equal(2, menu.GenVideos(template));
        w.Host.Step();
        Assert.Equal(["1", "3"], Children(parent.transform));
        Assert.Equal(["Drop", "Empty"], parent.transform.ToList().Select(t => t.GetComponentInChildren<Text>()!.text));
        // An icon name without an address is looked up under the channels resources.
        Assert.Same(Resources.Load<Sprite>("channels/forest"), parent.transform.GetChild(1).GetChild(0).GetComponent<Image>()!.sprite);

        // A channel outside the catalogue, or one without items, opens nothing.
        var opened = w.Host.Log.Count;
        menu.OpenVideoChannel(9);
        menu.OpenVideoChannel(3);
        // One warning each: 9 lies beyond the four entries, and 3 is Empty, which has no content
        // to play.
        Assert.Equal(2, w.Host.Log.Skip(opened).Count(l => l.Type == LogType.Warning));
        menu.OpenVideoChannel(1);
        Assert.Contains(w.Host.Log.Skip(opened), l => l.Message.Contains("https://example.com/drop.mp4", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/icon.png", true, false)]
    [InlineData("https://example.com/icon.png", false, false)]
    [InlineData("forest", false, true)]
    [InlineData("no-such-icon", false, false)]
    public async Task AnIconIsAnAddressOnlyWhenItSaysHttpElseAResourceOrNothing(string name, bool loader, bool replaced)
    {
        await using var w = await SignedIn();
        var img = UIFactory.Panel(ScreenRoot, "Icon", UILayout.TopLeft, Vector2.zero, new Vector2(50, 50));
        var before = img.sprite;
        DashboardBase.SetSprite(img, name);
        // The first row expects a SpriteLoader carrying the address and the image unchanged for
        // now. The https row and the unknown name expect neither a loader nor a new sprite; only
        // "forest", a known resource, changes the image at once.
        Assert.Equal(loader, img.GetComponent<SpriteLoader>() is { } l && l.spriteURL == name);
        Assert.Equal(replaced, img.sprite != before);
    }
}
