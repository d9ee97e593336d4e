/*
 * Exercises the server scripts that change money, experience, ride counters and follows, and
 * checks their effects through the ordinary read calls as well as through the scripts' own
 * replies. Each test starts a backend for the given transport, creates its players, runs scripts
 * in an order that matters, since later expectations build on earlier steps, and then tries calls
 * that must be refused. The two private classes at the end give the park name reply a typed form
 * after its envelope has been cut away by position.
 */
using Coaster.Backend;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. They still must not lean
/// on one another, because each has its own backend and players.
/// </summary>
[Collection(NoEngineCollection.Name)]
public class ScriptTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task RewardsRaiseLevelsFromTheLevelTableAndPayTheirRewards(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind, BackendHarness.Generous);
        var p = await h.NewPlayer();
        // Balances are compared with this starting state, so the test does not depend on how much
        // money a new player is given.
        var start = await p.Ok("readPlayerState");
        var levels = LevelTable.Default;
        // Enough experience to pass levels 2 and 3 exactly, plus 10.
        var xp = levels.Entry(3)!.Experience + 10;
        // The client's parameter text: {"cash": 100,"diamonds": 0,"xp": N }.
        var reward = (JObject)(await p.Script("wuxRewardEarnings", $"{{\"cash\": 100,\"diamonds\": 0,\"xp\": {xp} }}"))["response"]!;
        // The experience in the table is a running total, not a step from the level before: the
        // total for level 3 plus 10 is enough to stand at level 3, with no need to add level 2's
        // figure.
        Assert.Equal(3, (int)reward["experienceLevel"]!);
        Assert.Equal(2, (int)reward["levelUps"]!);
        Assert.Equal(xp, (long)reward["experiencePoints"]!);
        // One call crosses two levels, so both rewards are due on top of the 100 cash asked for.
        // The call asks for no diamonds, so the whole rise in diamonds comes from the levels.
        var levelCash = levels.Entry(2)!.Rewards["cash"] + levels.Entry(3)!.Rewards["cash"];
        var levelDiamonds = levels.Entry(2)!.Rewards["diamonds"] + levels.Entry(3)!.Rewards["diamonds"];
        Assert.Equal((long)start["currency"]!["cash"]!["balance"]! + 100 + levelCash, (long)reward["cash"]!);
        Assert.Equal((long)start["currency"]!["diamonds"]!["balance"]! + levelDiamonds, (long)reward["diamonds"]!);

        var table = await p.Ok("getXpLevels");
        Assert.Equal(levels.Levels.Count, ((JArray)table["xp_levels"]!).Count);
        // Entry takes a level number while the JSON list counts from zero, so index 1 is level 2.
        Assert.Equal(levels.Entry(2)!.Experience, (int)table["xp_levels"]![1]!["experience"]!);
        // Level 1 must leave the key out: a JSON null would come back as a token object and fail
        // this check.
        Assert.Null(table["xp_levels"]![0]!["reward"]);

        // The last level takes no further experience.
        var top = (JObject)await p.ScriptResponse("wuxRewardEarnings", new { cash = 0, diamonds = 0, xp = int.MaxValue });
        // The player already has experience, so adding int.MaxValue goes beyond the range of a
        // 32-bit integer. The total must stop at the last level's figure and not wrap round to a
        // negative one.
        Assert.Equal(levels.Levels.Count, (int)top["experienceLevel"]!);
        Assert.Equal(levels.Levels[^1].Experience, (long)top["experiencePoints"]!);

        await p.Refused(ReasonCodes.NegativeAmount, "runScript", new { scriptName = "wuxRewardEarnings", scriptData = new { cash = -5, diamonds = 0, xp = 0 } });
        // The refused call must leave the cash as the last accepted reward reported it.
        Assert.Equal(top["cash"], (await p.Ok("getCurrencies"))["currencyMap"]!["cash"]!["balance"]);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task SpendingRefusesNegativeAmountsAndOverdrafts(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        var cash = (long)(await p.Ok("getCurrencies"))["currencyMap"]!["cash"]!["balance"]!;
        var after = (JObject)await p.ScriptResponse("wuxConsumeVC", new { cash = 1000 });
        Assert.Equal(cash - 1000, (long)after["cash"]!);
        // A negative spend would raise the balance if it were simply subtracted, so it has its own
        // refusal, apart from a lack of funds.
        await p.Refused(ReasonCodes.NegativeAmount, "runScript", new { scriptName = "wuxConsumeVC", scriptData = new { diamonds = -1 } });
        // This asks for the balance held before the first spend, which is 1000 more than is left
        // now.
        await p.Refused(ReasonCodes.InsufficientFunds, "runScript", new { scriptName = "wuxConsumeVC", scriptData = new { cash = cash } });
        Assert.Equal(cash - 1000, (long)(await p.Ok("getCurrencies"))["currencyMap"]!["cash"]!["balance"]!);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task RideCountersTakeStepsOfOneForExistingRides(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var owner = await h.NewPlayer();
        var fan = await h.NewPlayer();
        var ride = (string)(await owner.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "Loop" } }))["entityId"]!;

        await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 1, fav = 0 });
        // Views of one player count once within the view window.
        h.Clock.Advance(TimeSpan.FromSeconds(h.Backend.Options.ViewWindowSeconds));
        await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 0, fav = 1 });
        await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 0, viewFav = 0, fav = -1 });
        // The favourite was already taken back by the call before, so this one must leave the
        // counter at 0 and not bring it to -1.
        await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 0, viewFav = 0, fav = -1 });

        // One counter entity, indexed by the ride and owned by the ride's owner, found by both listings.
        var byIndex = await fan.Ok("listEntities", new { where = new { entityIndexedId = ride }, maxReturn = 1 });
        var counter = (JObject)byIndex["entityList"]![0]!;
        Assert.Equal(owner.ProfileId, (string)counter["ownerId"]!);
        // Two views in separate windows give 2, the single viewFav gives 1, and one favourite
        // added and then removed gives 0.
        Assert.Equal(2.0, (double)counter["data"]!["viewsTotal"]!);
        Assert.Equal(1.0, (double)counter["data"]!["viewsFav"]!);
        Assert.Equal(0.0, (double)counter["data"]!["favs"]!);
        var owned = await owner.Ok("listEntities", new { where = new { ownerId = owner.ProfileId }, maxReturn = 200 });
        Assert.Contains(((JArray)owned["entityList"]!), e => ((string)e["entityType"]!).Equals("wuxrtstats", StringComparison.OrdinalIgnoreCase));

        // The script takes the size of the step from the caller, so a step of 1000 has to be
        // refused or a single call could inflate a ride.
        await fan.Refused(ReasonCodes.InvalidParameter, "runScript", new { scriptName = "wuxRegisterRTStats", scriptData = new { rideDataId = ride, view = 1000, viewFav = 0, fav = 0 } });
        await fan.Refused(ReasonCodes.EntityNotFound, "runScript", new { scriptName = "wuxRegisterRTStats", scriptData = new { rideDataId = "no-such-ride", view = 1, viewFav = 0, fav = 0 } });
        // Owning the counter entity gives no right to write it: even the ride's owner is refused,
        // and the numbers change through the script.
        await owner.Refused(ReasonCodes.ServerKept, "updateEntity", new { entityId = (string)counter["entityId"]!, data = new { viewsTotal = 1e9 }, version = -1 });
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task FollowsKeepBothSingletonsAndParkNamesReadAtFixedOffsets(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var fan = await h.NewPlayer("Fan");
        // The quotation marks are escaped in the JSON reply, which puts the cutting and parsing of
        // park names further down to the test.
        var a = await h.NewPlayer("Park \"A\"");
        var b = await h.NewPlayer("Park B");

        await fan.Script("Follow", new { follower = fan.ProfileId, followee = a.ProfileId });
        await fan.Script("Follow", new { follower = fan.ProfileId, followee = b.ProfileId });
        // The same follow sent twice must leave one entry in the fan's list and a count of 1 for
        // the park.
        await fan.Script("Follow", new { follower = fan.ProfileId, followee = b.ProfileId });
        Assert.Equal($"{a.ProfileId};{b.ProfileId};", (string)(await fan.Ok("readSingleton", new { entityType = "following" }))["data"]!["follow"]!);
        var followers = (JObject)(await b.Ok("readSingleton", new { entityType = "followers" }))["data"]!;
        Assert.Equal($"{fan.ProfileId};", (string)followers["follow"]!);
        Assert.Equal("1", followers["count"]!.ToString());

        // The follower comes from the session: naming someone else is refused.
        await a.Refused(ReasonCodes.TokenDoesNotMatchUser, "runScript", new { scriptName = "Follow", scriptData = new { follower = fan.ProfileId, followee = b.ProfileId } });
        // Here the follower does match the session, so what is refused is a player following
        // themselves.
        await a.Refused(ReasonCodes.InvalidParameter, "runScript", new { scriptName = "Follow", scriptData = new { follower = a.ProfileId, followee = a.ProfileId } });

        await fan.Script("Unfollow", new { follower = fan.ProfileId, followee = a.ProfileId });
        Assert.Equal($"{b.ProfileId};", (string)(await fan.Ok("readSingleton", new { entityType = "following" }))["data"]!["follow"]!);
        // After the last follower leaves, the singleton can still be read and its list is an empty
        // string, with no semicolon left behind.
        Assert.Equal("", (string)(await a.Ok("readSingleton", new { entityType = "followers" }))["data"]!["follow"]!);

        // The game cuts 28 characters off the front and 44 off the back of the raw reply.
        var raw = (await fan.Call("runScript", new { scriptName = "GetParkNames", scriptData = new { parkIds = $"{a.ProfileId};{b.ProfileId};unknown" } })).Json;
        // Both cuts are counted from the ends of the text, so they hold for names of any length,
        // but a change to the envelope's length on either side would break the parse.
        var names = JsonConvert.DeserializeObject<ParkNames>(raw[28..^44])!;
        // Parks come back in the order of the requested ids, and the unknown id is dropped without
        // failing the call.
        Assert.Equal([("Park \"A\"", a.ProfileId), ("Park B", b.ProfileId)], names.Parks.Select(x => (x.Name, x.Id)));
        // An empty request must keep the same envelope, so that the same two cuts still leave a
        // complete JSON object.
        var empty = (await fan.Call("runScript", new { scriptName = "GetParkNames", scriptData = new { parkIds = "" } })).Json;
        Assert.Empty(JsonConvert.DeserializeObject<ParkNames>(empty[28..^44])!.Parks);
    }

    /// <summary>
    /// Json.NET fills these classes by property name, so renaming a property here changes which key
    /// of the reply is read.
    /// </summary>
    private sealed class ParkNames
    {
        public List<Park> Parks { get; set; } = [];
    }

    private sealed class Park
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
    }
}
