using Coaster.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>What "wuxRewardEarnings" pays is bounded by the server: earnings from the rides at a gathering, plus an hourly bonus.</summary>
[Collection(NoEngineCollection.Name)]
public class EarningsAllowanceTests
{
    private static BackendOptions NoBonus(ManualClock clock) => new()
    {
        Clock = clock, PasswordIterations = 1000, SessionIdleSeconds = 36_000,
        BonusCashPerHour = 0, BonusDiamondsPerHour = 0, BonusXpPerHour = 0,
    };

    private static Task<JObject> Reward(Player p, long cash, long diamonds, long xp) =>
        p.Script("wuxRewardEarnings", new { cash, diamonds, xp });

    private static Task Refused(Player p, long cash, long diamonds, long xp) =>
        p.Refused(ReasonCodes.AllowanceExceeded, "runScript", new { scriptName = "wuxRewardEarnings", scriptData = new { cash, diamonds, xp } });

    private static async Task<string> Ride(Player owner, object data) =>
        (string)(await owner.Ok("createEntity", new { entityType = "wuxRide", data }))["entityId"]!;

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AGatheringAllowsTheMostTheRidesCanEarnAndNoMore(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind, NoBonus);
        var owner = await h.NewPlayer();
        // The committed figures a player writes into a ride move no money: the server counts from its own counters.
        var earning = await Ride(owner, new { name = "Loop", jsonData = "{}", listed = true, allowListing = true, commitedViewsTotal = 1, commitedFavs = 0 });
        var paidOut = await Ride(owner, new { name = "Old", jsonData = "{}", listed = true, commitedViewsTotal = -50, commitedFavs = 9 });
        // These earn nothing: a draft, a ride not to be listed, a ride not listed.
        var draft = await Ride(owner, new { name = "Draft", jsonData = "", jsonDataDraft = "{}", listed = true });
        var hidden = await Ride(owner, new { name = "Hidden", jsonData = "{}", listed = true, allowListing = false });
        var unlisted = await Ride(owner, new { name = "Unlisted", jsonData = "{}", listed = false });
        var fans = new[] { await h.NewPlayer(), await h.NewPlayer(), await h.NewPlayer() };
        foreach (var ride in new[] { earning, paidOut, draft, hidden, unlisted })
            foreach (var fan in fans)
                await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 0, fav = ride == paidOut || fan == fans[2] ? 0 : 1 });

        var wallet = await owner.Ok("readPlayerState");
        await Refused(owner, 1, 0, 0);
        await owner.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        // 3 views and 2 favourites on one, 3 views on the other, with the largest extras.
        long cash = (3 + 159) * 50 + (3 + 159) * 50;
        long xp = (2 + 5) * 10 + (3 + 159) * 2 + (0 + 5) * 10 + (3 + 159) * 2;
        var before = h.Snapshot();
        await Refused(owner, cash + 1, 0, 0);
        await Refused(owner, 0, 0, xp + 1);
        await Refused(owner, 0, 1, 0);
        Assert.Equal(before, h.Snapshot());

        // Paid in parts, as the claim screen pays ride by ride; the level rewards the experience brings are not counted.
        await Reward(owner, cash - 100, 0, xp);
        await Reward(owner, 100, 0, 0);
        await Refused(owner, 1, 0, 0);
        var after = await owner.Ok("readPlayerState");
        Assert.True((long)after["currency"]!["cash"]!["balance"]! >= (long)wallet["currency"]!["cash"]!["balance"]! + cash);

        // A gathering within the hour moves the stamp and allows nothing more; one an hour after that stamp allows it again.
        h.Clock.Advance(TimeSpan.FromMinutes(59));
        await owner.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        await Refused(owner, 1, 0, 0);
        h.Clock.Advance(TimeSpan.FromMinutes(59));
        await owner.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        await Refused(owner, 1, 0, 0);
        // Only what was counted since the server paid: one new view on one ride, nothing new on the other (the small extras).
        h.Clock.Advance(TimeSpan.FromMinutes(60));
        await fans[0].SignIn();
        await fans[0].Script("wuxRegisterRTStats", new { rideDataId = earning, view = 1, viewFav = 0, fav = 0 });
        await owner.SignIn();
        await owner.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        long nextCash = (1 + 159) * 50 + 79 * 50;
        long nextXp = 5 * 10 + (1 + 159) * 2 + 2 * 10 + 79 * 2;
        await Refused(owner, nextCash + 1, 0, 0);
        await Refused(owner, 0, 0, nextXp + 1);
        await Reward(owner, nextCash, 0, nextXp);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task TheBonusBucketStartsFullHoldsAnHourAndRefillsWithTheClock(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind, c => new BackendOptions
        {
            Clock = c, PasswordIterations = 1000, SessionIdleSeconds = 36_000,
            BonusCashPerHour = 10_000, BonusDiamondsPerHour = 10, BonusXpPerHour = 600,
        });
        var p = await h.NewPlayer();
        await Reward(p, 10_000, 10, 0);
        await Refused(p, 1, 0, 0);
        await Refused(p, 0, 1, 0);
        // Each currency has its own bucket; a refused call takes nothing from the others.
        await Reward(p, 0, 0, 600);

        h.Clock.Advance(TimeSpan.FromMinutes(30));
        await Reward(p, 5_000, 5, 300);
        await Refused(p, 1, 0, 0);
        // It fills by the millisecond: at 10,000 an hour one cash takes 0.36 s.
        h.Clock.Advance(TimeSpan.FromMilliseconds(359));
        await Refused(p, 1, 0, 0);
        h.Clock.Advance(TimeSpan.FromMilliseconds(1));
        await Reward(p, 1, 0, 0);

        h.Clock.Advance(TimeSpan.FromHours(5));
        await Refused(p, 10_001, 0, 0);
        await Reward(p, 10_000, 10, 600);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task EarningsAreSpentBeforeTheBonus(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind, c => new BackendOptions
        {
            Clock = c, PasswordIterations = 1000, SessionIdleSeconds = 36_000,
            BonusCashPerHour = 1_000, BonusDiamondsPerHour = 0, BonusXpPerHour = 0,
        });
        var p = await h.NewPlayer();
        await Ride(p, new { name = "Loop", jsonData = "{}", listed = true });
        await p.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        // A ride with nothing counted earns the small extras, 3,950 cash: a claim of 4,000 takes it all and 50 of the bonus,
        // leaving 950 there.
        await Reward(p, 4_000, 0, 0);
        await Refused(p, 951, 0, 0);
        await Reward(p, 950, 0, 0);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task WhatWasNotClaimedStaysAndOnlyTheRidesWithTheMostNewViewsEarn(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind, c => new BackendOptions
        {
            Clock = c, PasswordIterations = 1000, SessionIdleSeconds = 36_000, MaxEarningRides = 2,
            BonusCashPerHour = 0, BonusDiamondsPerHour = 0, BonusXpPerHour = 0,
        });
        var owner = await h.NewPlayer();
        var a = await Ride(owner, new { name = "A", jsonData = "{}", listed = true });
        var b = await Ride(owner, new { name = "B", jsonData = "{}", listed = true });
        var c = await Ride(owner, new { name = "C", jsonData = "{}", listed = true });
        var fans = new[] { await h.NewPlayer(), await h.NewPlayer(), await h.NewPlayer() };
        foreach (var fan in fans) await fan.Script("wuxRegisterRTStats", new { rideDataId = a, view = 1, viewFav = 0, fav = 0 });
        await fans[0].Script("wuxRegisterRTStats", new { rideDataId = b, view = 1, viewFav = 0, fav = 0 });
        // Two rides earn: A with 3 new views and B with 1; C, with nothing new, is left out.
        await owner.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        await Refused(owner, (3 + 159) * 50 + (1 + 159) * 50 + 1, 0, 0);

        // Nothing claimed; an hour on C has a view. The game claims every ride from its own committed figures (still 0),
        // so all it asks for is within what stayed plus what is new: C with 1 view, then A with nothing new.
        h.Clock.Advance(TimeSpan.FromMinutes(61));
        await fans[1].Script("wuxRegisterRTStats", new { rideDataId = c, view = 1, viewFav = 0, fav = 0 });
        await owner.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        long allowed = (3 + 159) * 50 + (1 + 159) * 50 + (1 + 159) * 50 + 79 * 50;
        long gameAsks = (3 + 159) * 50 + (1 + 159) * 50 + (1 + 159) * 50;
        Assert.True(gameAsks <= allowed);
        await Refused(owner, allowed + 1, 0, 0);
        await Reward(owner, (3 + 159) * 50, 0, 0);
        await Reward(owner, (1 + 159) * 50, 0, 0);
        await Reward(owner, (1 + 159) * 50, 0, 0);
        await Reward(owner, allowed - gameAsks, 0, 0);
        await Refused(owner, 1, 0, 0);
    }
}
