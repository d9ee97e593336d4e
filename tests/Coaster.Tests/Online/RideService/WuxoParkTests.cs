/*
 * Tests the park side of WUXO: following, follower counts, rankings, park search, and the reading
 * of stored id lists and name replies. Tests that need a backend run in a CloudWorld, which can
 * hold several devices with one player each; Player signs a player in and names the park, and
 * Followers waits for the follower answer. WUXO.following is the local list of followed parks; it
 * is null until RefreshFollowingList has filled it, and follows and unfollows are checked against
 * it afterwards. The id list and name reply tests call the WUXO helpers directly and need no
 * world.
 */
using Coaster.Game.Online;
using Coaster.Tests.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Online.RideService;

public class WuxoParkTests
{
    /// <summary>A new player on a new device with a park name; answers the profile id.</summary>
    private static string Player(CloudWorld w, string park, bool newDevice = true)
    {
        // The first player of a test passes false and so stays on the device the world starts
        // with. That makes this player device 0 and the next one device 1, which the later
        // UseDevice calls rely on.
        if (newDevice) w.NewDevice();
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.UpdateParkName(park, ok, fail));
        return qvCloud.CloudUserId();
    }

    private static (int count, WUXO_PARK_LIST parks) Followers(CloudWorld w)
    {
        (int, WUXO_PARK_LIST)? got = null;
        // GetFollowers answers with two values, so the wait is written out here. Either callback
        // ends it, and a failure then shows as the error below, not as a timeout.
        WUXO_ERROR? error = null;
        WUXO.GetFollowers((n, l) => got = (n, l), e => error = e);
        Assert.True(w.Host.RunUntilReal(() => got is not null || error is not null, 20));
        Assert.Null(error);
        return got!.Value;
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task FollowsShowInTheOtherPlayersFollowersAndTheCache(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind, synchronous: true);
        var ada = Player(w, "Ada's Park", newDevice: false);
        var bob = Player(w, "Bob's Park");
        // "is var p" matches whatever comes back and only names the result inside the expression;
        // the default branch is not taken.
        Assert.Equal(("Ada's Park", ada), w.Ok<WUXO_PARK>((ok, fail) => WUXO.GetPark(ada, ok, fail)) is var p ? (p.parkName, p.userId) : default);

        // Before the first refresh a follow changes nothing locally.
        var adaPark = new WUXO_PARK { userId = ada, parkName = "Ada's Park" };
        w.Ok((ok, fail) => WUXO.FollowPark(adaPark, ok, fail));
        // The follow above succeeded on the backend, but no local list is made for it.
        Assert.Null(WUXO.following);
        w.Ok((ok, fail) => WUXO.RefreshFollowingList(ok, fail));
        Assert.Equal([(ada, "Ada's Park")], WUXO.following!.parks.Select(x => (x.userId, x.parkName)));
        // Following the same park a second time succeeds and must not add a second entry.
        w.Ok((ok, fail) => WUXO.FollowPark(adaPark, ok, fail));
        Assert.Single(WUXO.following.parks);
        // The script parameters travel as JSON text inside JSON, hence the escaped quotes. The
        // match also pins the spacing, with a blank after each colon and none after the comma, and
        // the roles: Bob follows, Ada is followed.
        Assert.Contains(w.Transport!.JsonOf("runScript"), j => j.Contains("\\\"follower\\\": \\\"" + bob + "\\\",\\\"followee\\\": \\\"" + ada));

        var cid = Player(w, "Cid's Park");
        // Cid follows by id alone. The names expected after the refresh can therefore only come
        // from the backend.
        w.Ok((ok, fail) => WUXO.FollowPark(new WUXO_PARK { userId = ada }, ok, fail));
        w.Ok((ok, fail) => WUXO.FollowPark(new WUXO_PARK { userId = bob }, ok, fail));
        w.Ok((ok, fail) => WUXO.RefreshFollowingList(ok, fail));
        Assert.Equal([(ada, "Ada's Park"), (bob, "Bob's Park")], WUXO.following!.parks.Select(x => (x.userId, x.parkName)));
        w.Ok((ok, fail) => WUXO.UnFollowPark(new WUXO_PARK { userId = bob }, ok, fail));
        // No refresh comes between, so UnFollowPark itself takes the entry out of the loaded list.
        Assert.Equal([ada], WUXO.following.parks.Select(x => x.userId));


        // Ada sees her two followers and is ranked by their number.
        w.UseDevice(0);
        w.WuxoSignIn();
        var (count, parks) = Followers(w);
        Assert.Equal(2, count);
        // Both sides are sorted because the order of followers is not under test here.
        Assert.Equal(new[] { (bob, "Bob's Park"), (cid, "Cid's Park") }.Order(), parks.parks.Select(x => (x.userId, x.parkName)).Order());
        Assert.Equal(2, w.Ok<Boxed>((ok, fail) => WUXO.GetFollowersCount(n => ok(new Boxed(n)), fail)).Value);
        Assert.Equal(2, w.Ok<Boxed>((ok, fail) => WUXO.UpdateFollowersRanking(n => ok(new Boxed(n)), fail)).Value);
        var top = Assert.Single(w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.SearchParks("@FOLLOWERS", ok, fail)).parks);
        // The entry carries 2 followers and rank 1. The views stay at -1, the value a fresh
        // WUXO_PARK starts with, so this ranking does not fill them.
        Assert.Equal((ada, "Ada's Park", 2, 1, -1), (top.userId, top.parkName, top.stats_followers, top.stats_rank, top.stats_views));

        // Without followers: nothing posted.
        w.UseDevice(1);
        w.WuxoSignIn();
        // The index of the next call is taken first, so that only operations made after it are
        // looked at.
        int before = w.Transport!.Calls.Count;
        // Bob has no follower left since Cid unfollowed him. The answer is still a success with 0.
        Assert.Equal(0, w.Ok<Boxed>((ok, fail) => WUXO.UpdateFollowersRanking(n => ok(new Boxed(n)), fail)).Value);
        Assert.DoesNotContain("postScore", w.Operations(before));
        Assert.Equal((0, 0), Followers(w) is var f ? (f.count, f.parks.parks.Count) : default);
    }

    /// <summary>
    /// Carries an int answer through w.Ok as an object; the tests read it back from Value.
    /// </summary>
    private sealed record Boxed(int Value);

    /// <summary>
    /// Both counts lie above the hundred parks GetFollowers lists, so the count and the length of
    /// the list must differ.
    /// </summary>
    [Theory]
    [InlineData(501)]
    [InlineData(10_000)]
    public async Task FollowersAndFollowedParksAreNamedUpToTheBackendsLimit(int parks)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        var me = Player(w, "Mine", newDevice: false);
        // Padding to five digits makes text order equal number order, for example park-00042
        // before park-00100. The expected lists below depend on that.
        var ids = Enumerable.Range(0, parks).Select(i => "park-" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The parks are stored straight into the backend's database: as many players signing in would take minutes.
        using (var backend = Coaster.Backend.BackendService.OpenSqlite(Path.Combine(w.BackendFolder, Coaster.Backend.Transport.InProcessTransport.DatabaseFileName)))
            await backend.Store.Write(s =>
            {
                // The whole loop runs inside one Write, and the second backend is disposed before
                // the world is asked for followers.
                for (int i = 0; i < ids.Count; i++)
                {
                    s.InsertProfile(new Coaster.Backend.Storage.ProfileRow(ids[i], "Park " + i, 0, 1, 0, 0, i));
                    // Both directions are stored, so the same parks serve as followers and as
                    // followed parks. The last argument rises with the id, so ordering by either
                    // gives the same sequence.
                    s.AddFollow(ids[i], me, i);
                    s.AddFollow(me, ids[i], i);
                }
                return 0;
            });

        var (count, followers) = Followers(w);
        Assert.Equal(parks, count);
        // The count covers all parks while the list stops at the first hundred, each with its
        // name.
        Assert.Equal(ids.Take(100).Select((id, i) => (id, "Park " + i)), followers.parks.Select(p => (p.userId, p.parkName)));
        Assert.Equal(parks, w.Ok<Boxed>((ok, fail) => WUXO.GetFollowersCount(n => ok(new Boxed(n)), fail)).Value);

        w.Ok((ok, fail) => WUXO.RefreshFollowingList(ok, fail));
        // The followed parks are not cut at a hundred: each one is listed, named and in order.
        Assert.Equal(ids.Select((id, i) => (id, "Park " + i)), WUXO.following!.parks.Select(p => (p.userId, p.parkName)));
    }

    [Fact]
    public async Task TheParkRankingAddsTheClaimedViewsAndLikes()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        var ada = Player(w, "Ada", newDevice: false);
        // The extra figures count as well: 5 + 40 gives 45 views and 1 + 2 gives 3 likes.
        var rewards = new WUXO_EARNINGS_LIST { rewards = { new WUXO_EARNINGS_INFO { views = 5, views_extra = 40, favs = 1, favs_extra = 2 } } };

        // No entry yet: starts from nothing.
        w.Ok((ok, fail) => WUXO.UpdateParkRanking(new WUXO_EARNINGS_LIST { rewards = { new WUXO_EARNINGS_INFO { views = 10, favs = 2 } } }, ok, fail));
        var first = w.Ok<WUXO_PARK>((ok, fail) => WUXO.GetParkPlayerRanking(ok, fail));
        // One view is worth 1 and one like 100, so 10 views and 2 likes score 10 + 200 = 210.
        Assert.Equal((10, 2, 210, 1), (first.stats_views, first.stats_likes, first.stats_score, first.stats_rank));

        w.Ok((ok, fail) => WUXO.UpdateParkRanking(rewards, ok, fail));
        // The newest post is the one to check. Its data field is JSON text and has to be parsed a
        // second time.
        var posted = JObject.Parse(w.Transport!.JsonOf("postScore").Last());
        Assert.Equal(555L, (long)posted["score"]!);
        var park = JObject.Parse((string)posted["data"]!);
        // The claims are added to the stored entry: 10 + 45 = 55 views, 2 + 3 = 5 likes, and 55 +
        // 500 = 555 as the new score.
        Assert.Equal((55, 5, 555, ada, "Ada"), ((int)park["stats_views"]!, (int)park["stats_likes"]!, (int)park["stats_score"]!, (string)park["userId"]!, (string)park["parkName"]!));

        Player(w, "Bea");
        // An empty earnings list still makes an entry, with score 0, so Bea appears on the board
        // in second place.
        w.Ok((ok, fail) => WUXO.UpdateParkRanking(new WUXO_EARNINGS_LIST(), ok, fail));
        var tops = w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.SearchParks("@Top", ok, fail)).parks;
        Assert.Equal([("Ada", 1, 555), ("Bea", 2, 0)], tops.Select(x => (x.parkName, x.stats_rank, x.stats_score)));
        var view = w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.GetTopParksPlayerView(ok, fail)).parks;
        Assert.Equal([("Ada", 1), ("Bea", 2)], view.Select(x => (x.parkName, x.stats_rank)));
        Assert.Equal(2, w.Ok<WUXO_PARK>((ok, fail) => WUXO.GetParkPlayerRanking(ok, fail)).stats_rank);

        // The newest parks keep the rank stored in their entry.
        WuxoRideListTests.Publish(w, "Bea's Ride");
        // Only Bea has published a listed ride, and that publish is what puts a park among the
        // newest; Ada is therefore missing here.
        var fresh = Assert.Single(w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.SearchParks("@new", ok, fail)).parks);
        Assert.Equal(("Bea", -1), (fresh.parkName, fresh.stats_rank));

        // Names search players unless they are keywords exactly.
        Assert.Equal(["Ada"], w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.SearchParks("ad", ok, fail)).parks.Select(x => x.parkName));
        // The trailing blank makes this a name to search for, not the keyword, and no player has
        // it. The search for "ad" above shows that part of a name is enough and that case does not
        // matter.
        Assert.Empty(w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.SearchParks("@top ", ok, fail)).parks);
        Assert.Equal(ada, w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.SearchParks("Ada", ok, fail)).parks.Single().userId);
    }

    /// <summary>
    /// One trailing separator is dropped, so "a;b;" gives 2 pieces but "a;b;;" gives 3. Empty
    /// pieces count as pieces yet yield no park. In the last row all 3 pieces count, while the
    /// limit of 2 cuts the parks to x and a.
    /// </summary>
    [Theory]
    [InlineData("a;b;", 100, 2, "a,b")]
    [InlineData("a;;b", 100, 3, "a,b")]
    [InlineData("a;b;;", 100, 3, "a,b")]
    [InlineData(";", 100, 0, "")]
    [InlineData("", 100, 0, "")]
    [InlineData("x;a;b", 2, 3, "x,a")]
    public void StoredIdListsSplitIntoPiecesAndParks(string follow, int most, int count, string ids)
    {
        var pieces = WUXO.SplitParkIds(follow);
        Assert.Equal(count, pieces.Length);
        var parks = WUXO.ParksOf(pieces, new() { ["a"] = "Ada" }, most).parks;
        Assert.Equal(ids, string.Join(",", parks.Select(p => p.userId)));
        // An id without a known name still gives a park, with an empty name.
        Assert.All(parks, p => Assert.Equal(p.userId == "a" ? "Ada" : "", p.parkName));
    }

    [Fact]
    public void AHundredAndFiftyFollowersCountAllAndListAHundred()
    {
        var ids = string.Join(";", Enumerable.Range(0, 150).Select(i => "p" + i)) + ";";
        var pieces = WUXO.SplitParkIds(ids);
        Assert.Equal(150, pieces.Length);
        var parks = WUXO.ParksOf(pieces, new(), 100).parks;
        Assert.Equal(100, parks.Count);
        // The limit keeps the front of the list, so the hundredth park is p99.
        Assert.Equal("p99", parks[^1].userId);
    }

    /// <summary>
    /// Keys match in any case, and the first name given for an id wins, so "Other" is dropped. An
    /// empty Parks array is a valid answer without names; a missing or wrongly typed Parks, or text
    /// that is no JSON, gives null.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"ver\":1,\"response\":{\"Parks\":[{\"Id\":\"a\",\"Name\":\"A\"},{\"id\":\"a\",\"name\":\"Other\"},{\"ID\":\"b\",\"NAME\":\"B\"}]},\"success\":true}}", "a=A;b=B")]
    [InlineData("{\"data\":{\"response\":{\"Parks\":[]}}}", "")]
    [InlineData("{\"data\":{\"response\":[]}}", null)]
    [InlineData("{\"data\":{}}", null)]
    [InlineData("short", null)]
    [InlineData("", null)]
    [InlineData("{\"data\":{\"response\":{\"Parks\":7}}}", null)]
    public void ParkNamesAreReadByTheirPathAndABadReplyIsNoAnswer(string reply, string? names)
    {
        var read = WUXO.ReadParkNames(reply);
        if (names is null)
        {
            Assert.Null(read);
            return;
        }
        Assert.Equal(names, string.Join(";", read!.Select(kv => kv.Key + "=" + kv.Value)));
    }
}
