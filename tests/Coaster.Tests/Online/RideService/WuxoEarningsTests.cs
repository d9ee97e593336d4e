using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online.RideService;

public class WuxoEarningsTests
{
    private static BackendOptions Bonus(OffsetClock clock, long cashPerHour) => new()
    {
        Clock = clock, PasswordIterations = 1000,
        BonusCashPerHour = cashPerHour, BonusDiamondsPerHour = 0, BonusXpPerHour = cashPerHour / 10,
    };

    /// <summary>A ride stored as given, without the listing posts (and so without counters) a publish makes.</summary>
    private static WUXO_RIDE_DATA Stored(CloudWorld w, WUXO_RIDE_DATA ride)
    {
        ride.owner = qvCloud.CloudUserId();
        ride.rideDataId = w.Ok<CloudResult>((ok, fail) => qvCloud.CreateGlobalData(WUXO.RideEntityType, ride.ExportJson(), ok, fail)).result!;
        return ride;
    }

    /// <summary>Views of the ride by the running device, one per view window of the backend.</summary>
    private static void View(CloudWorld w, WUXO_RIDE_DATA ride, int times)
    {
        for (int i = 0; i < times; i++)
        {
            w.Ok((ok, fail) => WUXO.PostRideView(ride.rideDataId, false, ok, fail));
            w.BackendClock.Advance(TimeSpan.FromMinutes(10));
        }
    }

    private static WUXO_EARNINGS_LIST Gather(CloudWorld w, int? seed = null)
    {
        int calls = w.Transport!.Calls.Count;
        if (seed is { } s) GameRandom.InitState(s);
        var list = w.Ok<WUXO_EARNINGS_LIST>((ok, fail) => WUXO.GatherEarning(ok, fail));
        // The top-rides removal goes out before the answer; the server's stamp and allowance come from it.
        Assert.Equal("removeScore", w.Operations(calls).Last());
        Assert.Contains("wuxTopRides", w.Transport.Calls.Last().Json);
        return list;
    }

    /// <summary>The first seed from 0 whose first draws pass the test; each draw is (lower bound, upper bound).</summary>
    private static int SeedWhere(Func<Func<int, int, int>, bool> draws)
    {
        for (int seed = 0; ; seed++)
        {
            GameRandom.InitState(seed);
            if (draws(GameRandom.Range)) return seed;
        }
    }

    private static void Replay(int seed) => GameRandom.InitState(seed);

    [Fact]
    public async Task EarningsComeFromNewViewsAndFavouritesOfListedPublishedRidesPlusExtras()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        var loop = WuxoRideListTests.Publish(w, "Loop", value: 20000);
        WuxoRideListTests.Publish(w, "Quiet", allowListing: false);
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(new WUXO_RIDE_DATA { name = "Draft" }, "{}", ok, fail));
        Stored(w, new WUXO_RIDE_DATA { name = "Unlisted", jsonData = "{}", listed = false });
        var bare = Stored(w, new WUXO_RIDE_DATA { name = "Bare", jsonData = "{}", listed = true });
        // Ten views in all (the publish counted one) and two favourites, from two other players.
        w.NewDevice();
        w.WuxoSignIn();
        View(w, loop, 9);
        w.Ok((ok, fail) => WUXO.AddRideToFavs(loop, ok, fail));
        w.NewDevice();
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.AddRideToFavs(loop, ok, fail));
        w.UseDevice(0);
        w.WuxoSignIn();

        int seed = SeedWhere(r => r(40, 160) == 50 && r(1, 6) == 3);
        var list = Gather(w, seed);
        Assert.Equal(["Loop", "Bare"], list.rewards.Select(e => e.rideRef!.name));
        var e = list.rewards[0];
        Assert.Equal((10, 2, 50, 3, 3000, 170, 0), (e.views, e.favs, e.views_extra, e.favs_extra, e.cash, e.xp, e.diamonds));
        // The gathering commits the counters in the ride's record and rescores it.
        var data = e.rideRef!.data!;
        Assert.Equal((10L, 2L, 0L), (data.commitedViewsTotal, data.commitedFavs, data.commitedViewsFavs));
        Assert.Equal(WUXO.CalcRideScore(data), data.rideScore);
        Assert.True(data.rideScore > 0);

        // A ride without counters has none on the server: nothing new, extras from the small ranges.
        Replay(seed);
        GameRandom.Range(40, 160);
        GameRandom.Range(1, 6);
        int viewsExtra = GameRandom.Range(40, 80), favsExtra = GameRandom.Range(1, 3);
        var b = list.rewards[1];
        Assert.Null(b.rideRef!.stats);
        Assert.Equal((0, 0, viewsExtra, favsExtra), (b.views, b.favs, b.views_extra, b.favs_extra));
        Assert.Equal((viewsExtra * 50, favsExtra * 10 + viewsExtra * 2), (b.cash, b.xp));
        Assert.Equal(bare.rideDataId, b.rideRef.rideDataId);

        // Nothing was saved: the next gathering finds the same new views and favourites.
        var again = Gather(w);
        Assert.Equal((10, 2), (again.rewards[0].views, again.rewards[0].favs));
    }

    [Fact]
    public async Task TwoNewViewsDrawFromTheSmallRangesAndThreeFromTheLarge()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        var two = WuxoRideListTests.Publish(w, "Two");
        var three = WuxoRideListTests.Publish(w, "Three");
        // Committed past the server's counters (favourites were taken back): nothing new, never less.
        var behind = Stored(w, new WUXO_RIDE_DATA { name = "Behind", jsonData = "{}", listed = true, commitedViewsTotal = 50, commitedFavs = 5 });
        w.NewDevice();
        w.WuxoSignIn();
        View(w, two, 1);
        View(w, three, 2);
        View(w, behind, 1);
        w.UseDevice(0);
        w.WuxoSignIn();

        // A seed under which the large ranges would give other numbers than the small ones at every ride.
        int seed = SeedWhere(r => r(40, 160) >= 80 & r(1, 6) >= 3 & r(40, 160) >= 80 & r(1, 6) >= 3 & r(40, 160) >= 80 & r(1, 6) >= 3);
        var list = Gather(w, seed);
        Replay(seed);
        var expected = new[]
        {
            (2, 0, GameRandom.Range(40, 80), GameRandom.Range(1, 3)),
            (3, 0, GameRandom.Range(40, 160), GameRandom.Range(1, 6)),
            (0, 0, GameRandom.Range(40, 80), GameRandom.Range(1, 3)),
        };
        Assert.Equal(expected, list.rewards.Select(e => (e.views, e.favs, e.views_extra, e.favs_extra)));
        Assert.All(list.rewards, e => Assert.Equal(((e.views + e.views_extra) * 50, (e.favs + e.favs_extra) * 10 + (e.views + e.views_extra) * 2), (e.cash, e.xp)));
        // Committing copies the server's counters, lower or not.
        Assert.Equal((1L, 0L), (list.rewards[2].rideRef!.data!.commitedViewsTotal, list.rewards[2].rideRef!.data!.commitedFavs));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AClaimSavesTheRideThenPaysWithinWhatTheServerAllows(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind, synchronous: true, options: c => Bonus(c, 0));
        w.WuxoSignIn();
        var loop = WuxoRideListTests.Publish(w, "Loop", value: 20000);
        w.NewDevice();
        w.WuxoSignIn();
        View(w, loop, 2);
        w.UseDevice(0);
        w.WuxoSignIn();
        // The largest extras, so this claim spends all the gathering allowed.
        var earning = Gather(w, SeedWhere(r => r(40, 160) == 159 && r(1, 6) == 5)).rewards.Single();
        var (cash, crowns, xp) = (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp);

        // A failed save pays nothing and asks for nothing.
        w.Transport!.Offline.Add("updateEntity");
        int calls = w.Transport.Calls.Count;
        w.Fails<WUXO_CLAIM_INFO>((ok, fail) => WUXO.ClaimEarning(earning, ok, fail));
        Assert.DoesNotContain("runScript", w.Operations(calls));
        Assert.Equal((cash, crowns, xp), (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp));
        w.Transport.Offline.Clear();

        calls = w.Transport.Calls.Count;
        var info = w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.ClaimEarning(earning, ok, fail));
        Assert.Equal((cash + earning.cash + info.totalCash, crowns + info.totalDiamonds, xp + earning.xp), (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp));
        // The save, the ride's value post, the payment, then the top and most-viewed posts.
        w.AwaitCalls(calls + 5);
        var posts = w.Transport.JsonOf("postScore").TakeLast(2).ToList();
        Assert.Contains("\"leaderboardId\":\"wuxTopRides\",\"score\":" + earning.rideRef!.data!.rideScore, posts[0]);
        Assert.Contains("\"leaderboardId\":\"wuxMostViewed\",\"score\":3", posts[1]);
        var stored = w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(loop.rideDataId, ok, fail));
        Assert.Equal((3L, earning.rideRef.data.rideScore), (stored.commitedViewsTotal, stored.rideScore));
        // What the client added is what the server holds.
        var mirrored = (WUXO.cashAmount, WUXO.diamondAmount);
        w.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal(mirrored, (WUXO.cashAmount, WUXO.diamondAmount));

        // A second gathering within the hour allows nothing more: the claim saves the ride but is refused, and the wallet stays.
        w.BackendClock.Advance(TimeSpan.FromMinutes(30));
        var late = Gather(w).rewards.Single();
        Assert.Equal(0, late.views);
        var before = (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp);
        var refused = w.Fails<WUXO_CLAIM_INFO>((ok, fail) => WUXO.ClaimEarning(late, ok, fail));
        Assert.Equal(ReasonCodes.AllowanceExceeded, refused.errorCode);
        Assert.Equal(before, (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp));
        w.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal(before, (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp));

        // An hour after that gathering, the next one allows the extras again.
        w.BackendClock.Advance(TimeSpan.FromMinutes(61));
        w.IdleOut();
        var next = Gather(w).rewards.Single();
        w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.ClaimEarning(next, ok, fail));
    }

    [Fact]
    public async Task AClaimOfNothingAnswersAtOnceAndPostsOnlyTheTopRide()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        WuxoRideListTests.Publish(w, "Loop", value: 20000);
        var gathered = Gather(w).rewards.Single();
        var nothing = new WUXO_EARNINGS_INFO { rideRef = gathered.rideRef };
        int calls = w.Transport!.Calls.Count;
        var info = w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.ClaimEarning(nothing, ok, fail));
        Assert.Equal("{\"levelUps\":0,\"totalDiamonds\":0,\"totalCash\":0}", info.ExportJson());
        w.AwaitCalls(calls + 4);
        Assert.Equal(["updateEntity", "postScore", "runScript", "postScore"], w.Operations(calls));
        Assert.Contains("\\\"cash\\\": 0,\\\"diamonds\\\": 0,\\\"xp\\\": 0", w.Transport.JsonOf("runScript").Last());
        Assert.Contains("wuxTopRides", w.Transport.JsonOf("postScore").Last());
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task TheBonusAllowanceRefillsWithTheServersClock(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind, synchronous: true, options: c => Bonus(c, 20_000));
        w.WuxoSignIn();
        w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(10_000, 0, 0, ok, fail));
        w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(10_000, 0, 0, ok, fail));
        var cash = WUXO.cashAmount;
        Assert.Equal(ReasonCodes.AllowanceExceeded, w.Fails<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(10_000, 0, 0, ok, fail)).errorCode);
        Assert.Equal(cash, WUXO.cashAmount);
        w.BackendClock.Advance(TimeSpan.FromMinutes(30));
        w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(10_000, 0, 0, ok, fail));
        Assert.Equal(cash + 10_000, WUXO.cashAmount);
    }

    [Theory]
    [InlineData(30, 1800)]
    [InlineData(61, 0)]
    public async Task TheNextCollectionIsAnHourAfterTheLastGathering(int minutesLater, float seconds)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        Assert.Equal(0f, TimeToNext(w));
        Gather(w);
        w.BackendClock.Advance(TimeSpan.FromMinutes(minutesLater));
        // A fresh sign-in carries the server's time on.
        w.IdleOut();
        Assert.InRange(TimeToNext(w), seconds - 5, seconds);
    }

    private static float TimeToNext(CloudWorld w) => (float)w.Ok<object>((ok, fail) => WUXO.GetTimeToNextCollectableEarnings(s => ok(s), fail));

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData(null)]
    public void AStampThatIsNotATimeAllowsCollectingNow(string? stamp)
    {
        var attributes = stamp is null ? "{}" : "{\"lastEarningsClaim\":\"" + stamp + "\"}";
        using var host = new HeadlessHost(services: s => s.Add<IBackendTransport>(new CannedTransport(new()
        {
            ["getXpLevels"] = "{\"data\":{\"xp_levels\":[]},\"status\":200}",
            ["getAttributes"] = "{\"data\":{\"attributes\":" + attributes + "},\"status\":200}",
        })));
        object? answer = null;
        WUXO.GetTimeToNextCollectableEarnings(s => answer = s, f => answer = f);
        Assert.True(host.RunUntil(() => answer is not null, 5));
        Assert.Equal(0f, answer);
    }
}
