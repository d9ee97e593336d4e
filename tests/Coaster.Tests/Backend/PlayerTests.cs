/*
 * Exercises the calls a player makes for statistics, search, friends and attributes, and the
 * refusals that malformed calls get. Each row starts its own harness for one TransportKind, so
 * in-process and HTTP calls are held to the same answers. The ordinary tests go through Player,
 * whose Ok returns the data part of a successful reply and whose Refused expects a reason code.
 * The bad-input test sends raw text through h.Transport.Call instead, since a serialised object
 * could never be cut off halfway.
 */
using Coaster.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

[Collection(NoEngineCollection.Name)]
public class PlayerTests
{
    /// <summary>
    /// Player a counts twice and reaches 2 while b stands at 1, so user counters are separate. The
    /// global counter gets one from each player and reaches 2. The increment replies carry the new
    /// totals, so no separate read is needed.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task StatisticsCountUpPerPlayerAndGlobally(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var a = await h.NewPlayer();
        var b = await h.NewPlayer();
        // The client's statistics text: {"name":1}, no blanks.
        await a.Ok("incrementUserStats", new { statistics = "{\"ridesCreated\":1}" });
        // The same parameter as an object this time. Both forms must land on one counter: 1 + 1 =
        // 2.
        var mine = await a.Ok("incrementUserStats", new { statistics = new { ridesCreated = 1 } });
        Assert.Equal(2, (long)mine["statistics"]!["ridesCreated"]!);
        Assert.Equal(1, (long)(await b.Ok("incrementUserStats", new { statistics = new { ridesCreated = 1 } }))["statistics"]!["ridesCreated"]!);

        await a.Ok("incrementGlobalStats", new { statistics = new { wuxRidesCreated = 1 } });
        var global = await b.Ok("incrementGlobalStats", new { statistics = new { wuxRidesCreated = 1 } });
        Assert.Equal(2, (long)global["statistics"]!["wuxRidesCreated"]!);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task NamesSearchFriendsAndAttributes(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var ada = await h.NewPlayer("Ada's 100% Park");
        var bob = await h.NewPlayer("Bob_Park");
        await h.NewPlayer("Bobby");

        Assert.Equal("Ada's 100% Park", (string)(await bob.Ok("getUserInfo", new { profileId = ada.ProfileId }))["profileName"]!);
        var matches = await ada.Ok("searchUsers", new { query = "bob", maxReturn = 10 });
        // The search ignores case, and the comparison includes the order of the matches.
        Assert.Equal(["Bob_Park", "Bobby"], ((JArray)matches["matches"]!).Select(m => (string)m["profileName"]!));
        // LIKE wildcards in the query match only themselves.
        Assert.Equal(["Bob_Park"], ((JArray)(await ada.Ok("searchUsers", new { query = "b_p" }))["matches"]!).Select(m => (string)m["profileName"]!));
        Assert.Single((JArray)(await bob.Ok("searchUsers", new { query = "0%" }))["matches"]!);
        // As wildcards, two percent signs would match every name. Taken literally they need two in
        // a row, and Ada's name has only one.
        Assert.Empty((JArray)(await bob.Ok("searchUsers", new { query = "%%" }))["matches"]!);

        await ada.Ok("addFriends", new { profileIds = new[] { bob.ProfileId } });
        Assert.Equal(bob.ProfileId, (string)(await ada.Ok("listFriends"))["friends"]![0]!["playerId"]!);
        await ada.Ok("removeFriends", new { profileIds = new[] { bob.ProfileId } });
        Assert.Empty((JArray)(await ada.Ok("listFriends"))["friends"]!);
        await ada.Refused(ReasonCodes.ProfileNotFound, "addFriends", new { profileIds = new[] { "no-such-player" } });

        await ada.Ok("updateAttributes", new { attributes = new { theme = "night" } });
        Assert.Equal("night", (string)(await ada.Ok("getAttributes"))["attributes"]!["theme"]!);
    }

    /// <summary>
    /// Each row holds the transport, the operation, the raw parameter text and the expected reason
    /// code. The set is repeated for both transports.
    /// </summary>
    public static IEnumerable<object[]> BadInputs()
    {
        foreach (var kind in new[] { TransportKind.InProcess, TransportKind.Http })
        {
            yield return [kind, "createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"a\":", ReasonCodes.InvalidJson];
            yield return [kind, "createEntity", "[1,2]", ReasonCodes.InvalidJson];
            yield return [kind, "noSuchOperation", "{}", ReasonCodes.UnknownOperation];
            yield return [kind, "createEntity", "{\"entityType\":7,\"data\":{}}", ReasonCodes.InvalidParameter];
            yield return [kind, "createEntity", "{\"entityType\":\"wuxRide\",\"data\":[1]}", ReasonCodes.InvalidParameter];
            // The x's alone fill 1 MiB (1048576), so the quotes and the key push the object past
            // it. The next row doubles the size and must get the same reason over both transports.
            yield return [kind, "createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"big\":\"" + new string('x', 1024 * 1024) + "\"}}", ReasonCodes.TooLarge];
            yield return [kind, "createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"big\":\"" + new string('x', 2 * 1024 * 1024) + "\"}}", ReasonCodes.TooLarge];
            yield return [kind, "postScore", "{\"leaderboardId\":\"b\",\"score\":\"12\"}", ReasonCodes.InvalidParameter];
            yield return [kind, "postScore", "{\"leaderboardId\":\"b\",\"score\":1.5}", ReasonCodes.InvalidParameter];
            // Larger than long.MaxValue, 9223372036854775807. It must be refused like the quoted
            // and the fractional score, not wrapped or rounded.
            yield return [kind, "postScore", "{\"leaderboardId\":\"b\",\"score\":99999999999999999999}", ReasonCodes.InvalidParameter];
            // Here a is valid and b is not. The unchanged snapshot shows that a was not counted on
            // its own.
            yield return [kind, "incrementUserStats", "{\"statistics\":{\"a\":1,\"b\":\"x\"}}", ReasonCodes.InvalidParameter];
            // The fault lies in the field name, not in its value: a where key holding SQL text is
            // refused as a parameter.
            yield return [kind, "listEntities", "{\"where\":{\"ownerId = '' OR 1=1 --\":\"x\"}}", ReasonCodes.InvalidParameter];
            // Well-formed, yet refused, because a client may not supply this value itself.
            yield return [kind, "createEntity", "{\"entityType\":\"wuxRTStats\",\"data\":{\"viewsTotal\":1000000}}", ReasonCodes.ServerKept];
            yield return [kind, "runScript", "{\"scriptName\":\"dropTables\"}", ReasonCodes.ScriptNotFound];
        }
    }

    [Theory, MemberData(nameof(BadInputs))]
    public async Task BadInputIsRefusedAndChangesNothing(TransportKind kind, string operation, string parameters, int reason)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        var before = await Snapshot(p);
        // Sent with a valid token, so the refusal comes from the input and not from a missing
        // session.
        var reply = await h.Transport.Call(operation, parameters, p.Token);
        Assert.False(reply.IsSuccess);
        Assert.Equal(reason, reply.ReasonCode);
        // The code appears both on the reply object and inside the JSON body, and the two must
        // agree.
        Assert.Equal(reason, (int)JObject.Parse(reply.Json)["reason_code"]!);
        Assert.Equal(before, await Snapshot(p));
    }

    /// <summary>
    /// Gathers as text what the bad rows could have altered: entities, the leaderboard b that the
    /// postScore rows name, and the player's statistics. Its calls must succeed, so the second
    /// snapshot also shows that the session outlived the refusal.
    /// </summary>
    private static async Task<string> Snapshot(Player p)
    {
        var entities = await p.Ok("listEntities", new { where = new { }, maxReturn = 500 });
        var board = await p.Ok("getLeaderboardPage", new { leaderboardId = "b", startIndex = 0, endIndex = 100 });
        var stats = await p.Ok("readUserStats");
        return entities["entityList"] + "|" + board["leaderboard"] + "|" + stats;
    }
}
