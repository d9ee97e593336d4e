/*
 * Tests the lists of rides WUXO hands out: the leaderboards, the featured rides, a player's
 * favourites, the rides of a park and the owner's listing with counters, and the icons shown for
 * them. Publish and ServerFavs are shared helpers, the first to put a ride on the backend and the
 * second to read its favourites counter there. The favourites tests follow WUXO.favsCache, which
 * is filled, replaced or dropped depending on how each call ends. Where the number of backend
 * calls matters, a test notes the call count first and then looks only at the operations after it.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Game.Shell;
using Coaster.Tests.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Online.RideService;

public class WuxoRideListTests
{
    internal static WUXO_RIDE_DATA Publish(CloudWorld w, string name, int value = 0, bool allowListing = true)
    {
        var ride = new WUXO_RIDE_DATA { name = name, rideValue = value, allowListing = allowListing, contentTags = ["forest"] };
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{\"pieces\":1}", ok, fail));
        // BuildRide answers before its follow-up posts need be done. The half second lets them
        // finish, so they do not turn up among the operations a test counts next.
        w.Host.StepSeconds(0.5);
        // BuildRide writes the new id into the ride it was given, so callers can use rideDataId at
        // once.
        return ride;
    }

    /// <summary>The favourites counter the server keeps for the ride; 0 without a counter entity.</summary>
    internal static double ServerFavs(CloudWorld w, string rideId)
    {
        var r = w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByIndex(rideId, 5, ok, fail));
        return r.resultList!.Count == 0 ? 0 : (double)JObject.Parse(r.resultList[0])["favs"]!;
    }

    /// <summary>
    /// Counts the requests sent to change the ride's counters, not the counter itself. Zero means
    /// the server was not even asked.
    /// </summary>
    private static int Favs(CloudWorld w, string ride) =>
        w.Transport!.JsonOf("runScript").Count(j => j.Contains("wuxRegisterRTStats") && j.Contains(ride));

    [Theory]
    [InlineData("top")]
    [InlineData("viewed")]
    [InlineData("value")]
    [InlineData("new")]
    public async Task EachListSetsItsOwnFigureFromTheScoreAndFiltersNames(string which)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        // Each board gets the same two entries, so the four lists can be told apart by the figure
        // they set.
        string[] boards = ["wuxTopRides", "wuxMostViewed", "wuxRidesValue", "wuxRidesNew"];
        w.WuxoSignIn();
        var first = new WUXO_RIDE_REF { rideDataId = "r1", name = "Darn Drop", contentTags = ["canyon"], listingData = { favs = 7 } }.ExportJson();
        foreach (var b in boards) w.Ok<CloudResult>((ok, fail) => qvCloud.PostToLeaderboard(b, 5_000_000_000 + 900, first, ok, fail));
        w.NewDevice();
        w.WuxoSignIn();
        var second = new WUXO_RIDE_REF { rideDataId = "r2", name = "Calm" }.ExportJson();
        foreach (var b in boards) w.Ok<CloudResult>((ok, fail) => qvCloud.PostToLeaderboard(b, 400, second, ok, fail));
        // The extra word is set before the step, so the filter has it by the time the list is
        // read.
        var filter = new GameObject("[quorvex]").AddComponent<BadWordManager>();
        filter.wordFolder = "none";
        filter.extraWords.Add("darn");
        w.Host.Step();

        var list = w.Ok<WUXO_RIDE_LIST>((ok, fail) =>
        {
            switch (which)
            {
                case "top": WUXO.GetRidesTop(ok, fail); break;
                case "viewed": WUXO.GetRidesMostViewed(ok, fail); break;
                case "value": WUXO.GetRidesMostValuable(ok, fail); break;
                default: WUXO.GetRidesNew(ok, fail); break;
            }
        });
        Assert.Equal(["r1", "r2"], list.rides.Select(r => r.rideDataId));
        // The word is masked letter for letter, whatever its case, and the rest of the name stays.
        Assert.Equal(["**** Drop", "Calm"], list.rides.Select(r => r.name));
        Assert.Equal(["canyon"], list.rides[0].contentTags);
        // The stored payloads carry rank 0, so these ranks come from the place on the board.
        Assert.Equal([1, 2], list.rides.Select(r => r.listingData.rank));
        // The score cut to 32 bits lands on the list's own figure only; the payload's figures stay.
        int cut = unchecked((int)(5_000_000_000 + 900));
        var figures = list.rides.Select(r => (r.listingData.score, r.listingData.views, r.listingData.value)).ToList();
        var expected = which switch
        {
            "top" => [(cut, 0, 0), (400, 0, 0)],
            "viewed" => [(0, cut, 0), (0, 400, 0)],
            "value" => [(0, 0, cut), (0, 0, 400)],
            _ => new List<(int, int, int)> { (0, 0, 0), (0, 0, 0) },
        };
        // 5,000,000,900 does not fit an int; cut to 32 bits it is 5,000,000,900 - 4,294,967,296 =
        // 705,033,604. The newest list takes no figure from the score, so its three stay 0.
        Assert.Equal(expected, figures);
        Assert.Equal(7, list.rides[0].listingData.favs);
    }

    [Fact]
    public async Task AnEmptyBoardGivesAnEmptyList()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        // A board without entries answers through the success callback, with an empty list rather
        // than null.
        Assert.Empty(w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesTop(ok, fail)).rides);
    }

    [Fact]
    public void FeaturedRidesComeFromTheBuilderChannelsOfTheCatalogue()
    {
        using var host = new HeadlessHost();
        int answers = 0;
        WUXO_RIDE_LIST? list = null;
        // Both callbacks count, so a total of 1 right after the call shows that exactly one answer
        // came and that it came before the call returned.
        WUXO.GetRidesFeatured(l => { list = l; answers++; }, _ => answers++);
        Assert.Equal(1, answers);
        Assert.Empty(list!.rides);

        // This channel has an id and an icon but isWUX is false, and that alone keeps it out of
        // the list.
        FetchContent.channels.Add(new ChannelInfo { title = "Cinema", isWUX = false, wux = "x", icon = "a" });
        FetchContent.channels.Add(new ChannelInfo { title = "Darn Hill", isWUX = true, wux = "ride7", icon = "harbour" });
        FetchContent.channels.Add(new ChannelInfo { title = "Cliff", isWUX = true, wux = "ride9", icon = "" });
        // The failure callback may be null here.
        WUXO.GetRidesFeatured(l => list = l, null);
        Assert.Equal([("Darn Hill", "ride7"), ("Cliff", "ride9")], list!.rides.Select(r => (r.name, r.rideDataId)));
        Assert.Equal(["harbour"], list.rides[0].contentTags);
        // An empty icon becomes one empty tag, not an empty tag list.
        Assert.Equal([""], list.rides[1].contentTags);
    }

    [Fact]
    public void AHostsOwnSourceOfFeaturedRidesStandsInForTheCatalogue()
    {
        var own = new WUXO_RIDE_REF { name = "Pier", rideDataId = "ride3" };
        using var host = new HeadlessHost(services: s => s.Add<IFeaturedRides>(new FixedFeatured(own)));
        // The catalogue gets a channel that would qualify, to show that a registered
        // IFeaturedRides replaces it and is not merged with it.
        FetchContent.channels.Add(new ChannelInfo { title = "Darn Hill", isWUX = true, wux = "ride7" });
        WUXO_RIDE_LIST? list = null;
        WUXO.GetRidesFeatured(l => list = l, null);
        Assert.Equal([own], list!.rides);
    }

    private sealed class FixedFeatured(params WUXO_RIDE_REF[] rides) : IFeaturedRides
    {
        public IEnumerable<WUXO_RIDE_REF> FeaturedRides() => rides;
    }

    /// <summary>
    /// The first player publishes two rides and the second marks them, because a ride's owner is
    /// refused. Cache, operations and server counter are checked separately, since a repeated call
    /// changes some of them and not the others.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task FavouritesAreCachedCountedAndKeptOnceForAnotherPlayersRide(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind, synchronous: true);
        w.WuxoSignIn();
        var ride = Publish(w, "Loop");
        var other = Publish(w, "Spiral");

        // Own ride: refused before any call but the sign-in, nothing counted.
        int before = w.Transport!.Calls.Count;
        var own = w.Fails((ok, fail) => WUXO.AddRideToFavs(ride, ok, fail));
        Assert.Equal((1110000, "Can't like my own ride"), (own.errorCode, own.error));
        Assert.Empty(w.Operations(before));

        w.NewDevice();
        w.WuxoSignIn();
        // A player without favourites gets an empty list, not a failure.
        Assert.Empty(w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserFavs(ok, fail, true)).rides);

        w.Ok((ok, fail) => WUXO.AddRideToFavs(ride, ok, fail));
        w.Ok((ok, fail) => WUXO.AddRideToFavs(other, ok, fail));
        Assert.Equal(1, ServerFavs(w, ride.rideDataId));

        // Again: nothing written, still counted (the server keeps one favourite per player).
        before = w.Transport.Calls.Count;
        w.Ok((ok, fail) => WUXO.AddRideToFavs(ride, ok, fail));
        // The one runScript is the request to count. There is no write of the list, since the ride
        // is already in it.
        Assert.Equal(["runScript"], w.Operations(before));
        Assert.Equal(1, ServerFavs(w, ride.rideDataId));

        // Cached: two answers, the cached list first; without the cache one.
        var answers = new List<WUXO_RIDE_LIST>();
        // Kept before the call because the refresh puts a new list object in favsCache. The first
        // answer must be the old object and the second the new one.
        var cached = WUXO.favsCache;
        WUXO.GetRidesUserFavs(answers.Add, _ => { }, true);
        Assert.True(w.Host.RunUntilReal(() => answers.Count == 2, 20));
        Assert.Same(cached, answers[0]);
        Assert.Equal(["Loop", "Spiral"], answers[1].rides.Select(r => r.name));
        Assert.Same(WUXO.favsCache, answers[1]);
        answers.Clear();
        WUXO.GetRidesUserFavs(answers.Add, _ => { }, false);
        Assert.True(w.Host.RunUntilReal(() => answers.Count == 1, 20));
        // Gives a wrongly sent second answer time to arrive before the count is checked.
        w.Host.StepSeconds(0.5);
        Assert.Single(answers);

        // Removing counts one less; again, for a ride that is no favourite now, it still asks the server for one less.
        w.Ok((ok, fail) => WUXO.RemoveRideFromFavs(ride.rideDataId, ok, fail));
        Assert.Equal(0, ServerFavs(w, ride.rideDataId));
        before = w.Transport.Calls.Count;
        w.Ok((ok, fail) => WUXO.RemoveRideFromFavs(ride.rideDataId, ok, fail));
        // As with the repeated addition, the list is not written again and only the counter
        // request goes out.
        Assert.Equal(["runScript"], w.Operations(before));
        Assert.Equal(["Spiral"], w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserFavs(ok, fail, false)).rides.Select(r => r.name));

        // The second player's own list stays apart from the first's.
        Assert.False(WUXO.IsRideInList(WUXO.favsCache!, ride.rideDataId));
        Assert.True(WUXO.IsRideInList(WUXO.favsCache!, other.rideDataId));
    }

    /// <summary>
    /// Failing operations are chosen by name through Offline, and Unreachable cuts off the whole
    /// backend. The rules differ by step: a failed addition leaves its entry in the cache, a failed
    /// removal drops the cache, and a failed sign-in leaves it alone.
    /// </summary>
    [Fact]
    public async Task FailedWritesAndSignInsLeaveTheCacheAsTheRulesSay()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        var a = Publish(w, "A");
        var b = Publish(w, "B");
        w.NewDevice();
        w.WuxoSignIn();
        // This addition goes through, so the list exists on the backend and later changes to it
        // use updateSingleton, the operation made to fail next.
        w.Ok((ok, fail) => WUXO.AddUserFavs(a, ok, fail));

        // A failed write after an addition keeps the entry; after a removal the cache is forgotten.
        w.Transport!.Offline.Add("updateSingleton");
        w.Fails((ok, fail) => WUXO.AddRideToFavs(b, ok, fail));
        // Counting comes after the write of the list, so a failed write asks for no count.
        Assert.Equal(0, Favs(w, b.rideDataId));
        Assert.True(WUXO.IsRideInList(WUXO.favsCache!, b.rideDataId));
        w.Fails((ok, fail) => WUXO.RemoveUserFavs(a.rideDataId, ok, fail));
        Assert.Null(WUXO.favsCache);
        w.Transport.Offline.Clear();
        // With the cache gone the list is read from the backend again. It holds only A: neither
        // the addition of B nor the removal of A got there.
        Assert.Equal(["A"], w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserFavs(ok, fail, true)).rides.Select(r => r.name));

        // A failed sign-in calls only the failure, cache or not.
        w.IdleOut();
        // The session has been idled out, so the next call must sign in again, and that fails
        // while nothing can be reached.
        w.Transport.Unreachable = true;
        int oks = 0;
        WUXO_ERROR? error = null;
        WUXO.GetRidesUserFavs(_ => oks++, e => error = e, true);
        Assert.True(w.Host.RunUntilReal(() => error is not null, 20));
        w.Host.StepSeconds(0.5);
        // Although a cached list exists and the cache was asked for, it is not handed out before
        // the sign-in succeeds.
        Assert.Equal(0, oks);
        Assert.NotNull(WUXO.favsCache);
    }

    [Fact]
    public async Task AParksRidesLeaveOutTheTutorialAndKeepTheirOwnIds()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        var one = Publish(w, "One");
        // The name is compared without regard to case, so this spelling is left out as well.
        Publish(w, "TuToRiAl");
        var three = Publish(w, "Three");
        // Stores the ride again, which raises its version; the list below expects 2 for it and 1
        // for the others.
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.UpdateRideData(three, ok, fail));
        // Only the name itself is left out, not a name holding the word.
        var lesson = Publish(w, "Tutorial Loop");
        var park = qvCloud.CloudUserId();
        // Another player reads the park by its id, which shows that the list depends on the id
        // passed and not on who is signed in.
        w.NewDevice();
        w.WuxoSignIn();
        var list = w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesByPark(park, ok, fail));
        Assert.Equal([("One", one.rideDataId, 1L), ("Three", three.rideDataId, 2L), ("Tutorial Loop", lesson.rideDataId, 1L)],
            list.rides.Select(r => (r.name, r.rideDataId, r.data!.savedVersion)));
        // The reference shares the tag list of its ride data, so a change to one shows in the
        // other.
        Assert.Same(list.rides[1].data!.contentTags, list.rides[1].contentTags);
        Assert.Equal(park, list.rides[0].data!.owner);
        // The reader owns no rides, so the other player's rides must not appear here.
        Assert.Empty(w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwned(false, ok, fail)).rides);
    }

    /// <summary>
    /// Three rides cover the cases: one with counters, one that was not listed and so has none, and
    /// one deleted after its counters were made.
    /// </summary>
    [Fact]
    public async Task TheStatsListingGivesEachRideItsCountersAndDropsOrphans()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        var counted = Publish(w, "Counted");
        var hidden = Publish(w, "Hidden", allowListing: false);
        var gone = Publish(w, "Gone");
        w.Ok((ok, fail) => WUXO.DeleteRideData(gone, ok, fail));
        // The three numbers are views, views from the favourites and favourites, so this adds one
        // favourite.
        w.Ok((ok, fail) => WUXO.RegisterRTStats(counted.rideDataId, 0, 0, 1, ok, fail));

        var list = w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwnedWithStats(ok, fail));
        // Gone is missing although publishing had made counters for it: counters without a ride
        // give no entry.
        Assert.Equal([counted.rideDataId, hidden.rideDataId], list.rides.Select(r => r.rideDataId));
        var stats = list.rides[0].stats!;
        // The single view comes from the publish itself and the favourite from the call above.
        Assert.Equal((1.0, 0.0, 1.0), (stats.viewsTotal, stats.viewsFav, stats.favs));
        // A ride without counters is still listed, with null stats rather than zeros.
        Assert.Null(list.rides[1].stats);
        Assert.Equal(("Counted", 1L), (list.rides[0].data!.name, list.rides[0].data!.savedVersion));
    }

    /// <summary>
    /// Without tags a default icon is used; with several, the first one decides. A tag that names
    /// no icon of the channels folder, or that holds a path leading elsewhere, gives the error.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "rollercoaster1")]
    [InlineData(new[] { "_stock", "forest" }, "_stock")]
    [InlineData(new[] { "harbour" }, "harbour")]
    [InlineData(new[] { "nope" }, null)]
    [InlineData(new[] { "../Icons/icon_pine" }, null)]
    [InlineData(new[] { "/etc/passwd" }, null)]
    public void RideIconsComeFromTheChannelFolderOnly(string[] tags, string? icon)
    {
        using var host = new HeadlessHost();
        Sprite? got = null;
        WUXO_ERROR? error = null;
        var returned = WUXO.GetRideIcon(new WUXO_RIDE_REF { contentTags = tags.ToList() }, s => got = s, e => error = e);
        if (icon is null)
        {
            Assert.Equal((1000000, "Icon not found"), (error!.errorCode, error.error));
            Assert.Null(returned);
            return;
        }
        Assert.Null(error);
        // The sprite reaches the caller both ways, through the callback and as the return value.
        Assert.Same(got, returned);
        // Ride data is accepted as well as a reference, and both callbacks may be null.
        Assert.Same(Resources.Load<Sprite>("channels/" + icon), WUXO.GetRideIcon(new WUXO_RIDE_DATA { contentTags = tags.ToList() }, null, null));
    }

    [Fact]
    public void EverySceneryOfTheCatalogueHasARideIcon()
    {
        using var host = new HeadlessHost();
        var db = JObject.Parse(Resources.Load<TextAsset>("contentDB")!.text);
        var sceneries = db["propPacks"]!.Where(p => (bool)p["sceneryBundle"]!).Select(p => (string)p["packId"]!).ToList();
        // Without this an empty catalogue would let the loop below pass with nothing checked.
        Assert.NotEmpty(sceneries);
        // The pack id is used as the icon name, so a new scenery bundle needs a sprite of that
        // name in the channels folder.
        foreach (var id in sceneries) Assert.NotNull(Resources.Load<Sprite>("channels/" + id));
    }
}
