using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

[Collection(NoEngineCollection.Name)]
public class LeaderboardTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task OneEntryPerPlayerBestFirstWithPlayerViewAndRemoval(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var players = new List<Player>();
        for (var i = 0; i < 6; i++) players.Add(await h.NewPlayer("P" + i));
        for (var i = 0; i < 6; i++)
            await players[i].Ok("postScore", new { leaderboardId = "parkRanking", score = 100L * i, data = new { parkName = "P" + i } });
        // The latest post replaces the player's entry, also with a lower score.
        await players[5].Ok("postScore", new { leaderboardId = "parkRanking", score = 50L, data = new { parkName = "P5 again" } });

        var page = await players[0].Ok("getLeaderboardPage", new { leaderboardId = "parkRanking", startIndex = 0, endIndex = 100 });
        var entries = (JArray)page["leaderboard"]!;
        Assert.Equal(6, entries.Count);
        Assert.Equal(["P4", "P3", "P2", "P1", "P5", "P0"], entries.Select(e => (string)e["name"]!));
        Assert.Equal([1, 2, 3, 4, 5, 6], entries.Select(e => (int)e["rank"]!));
        Assert.Equal("P5 again", (string)entries[4]!["data"]!["parkName"]!);
        Assert.Equal(players[4].ProfileId, (string)entries[0]!["playerId"]!);

        // The end index is included.
        var slice = await players[0].Ok("getLeaderboardPage", new { leaderboardId = "parkRanking", startIndex = 1, endIndex = 2 });
        Assert.Equal(["P3", "P2"], ((JArray)slice["leaderboard"]!).Select(e => (string)e["name"]!));

        var view = await players[2].Ok("getLeaderboardView", new { leaderboardId = "parkRanking", before = 1, after = 1 });
        Assert.Equal([2, 3, 4], ((JArray)view["leaderboard"]!).Select(e => (int)e["rank"]!));
        var own = await players[4].Ok("getLeaderboardView", new { leaderboardId = "parkRanking", before = 0, after = 0 });
        Assert.Equal(1, (int)own["leaderboard"]![0]!["rank"]!);

        await players[4].Ok("removeScore", new { leaderboardId = "parkRanking" });
        var after = await players[0].Ok("getLeaderboardPage", new { leaderboardId = "parkRanking", startIndex = 0, endIndex = 0 });
        Assert.Equal("P3", (string)after["leaderboard"]![0]!["name"]!);
        var none = await players[4].Ok("getLeaderboardView", new { leaderboardId = "parkRanking", before = 10, after = 10 });
        Assert.Empty((JArray)none["leaderboard"]!);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task RemovingTheTopRidesEntryStampsTheClaimTime(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        Assert.Empty((JObject)(await p.Ok("getAttributes"))["attributes"]!);
        await p.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
        var stamp = (string)(await p.Ok("getAttributes"))["attributes"]!["lastEarningsClaim"]!;
        Assert.Equal(h.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), stamp);
        // Players cannot move it themselves.
        await p.Refused(Coaster.Backend.ReasonCodes.ServerKept, "updateAttributes", new { attributes = new { lastEarningsClaim = "0" } });
    }
}
