/*
 * Runs the qvCloud data operations against a backend on each transport: stored entities,
 * singletons, currencies, statistics, levels, user search, leaderboards and server scripts. Each
 * test starts its own CloudWorld and signs in first; w.Ok and w.Fails wait for the answer and
 * return the result the callback got. NewDevice followed by SignIn brings in a second player on
 * the same backend, which is how ownership and ranking are checked. The last test also reads the
 * recorded requests, to pin the exact JSON text that the client builds.
 */
using Coaster.Game.Online;
using Coaster.Tests.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Online;

public class CloudOperationTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task APlayerStoresRidesAndAnotherCannotChangeThem(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        w.SignIn();
        string me = qvCloud.CloudUserId();
        var created = w.Ok<CloudResult>((ok, fail) => qvCloud.CreateGlobalData("wuxRide", "{\"name\":\"Loop\"}", ok, fail));
        // For a create, result holds the new entity's id, while jsonData holds the whole reply. A
        // read puts the entity's own data text in result instead.
        string rideId = created.result;
        Assert.Equal(rideId, (string)JObject.Parse(created.jsonData!)["data"]!["entityId"]!);
        w.Ok<CloudResult>((ok, fail) => qvCloud.CreateGlobalData("wuxDraft", "{\"name\":\"Draft\"}", ok, fail));

        var updated = w.Ok<CloudResult>((ok, fail) => qvCloud.UpdateGlobalData(rideId, "{\"name\":\"Big Loop\"}", ok, fail));
        Assert.Equal(rideId, updated.result);
        var read = w.Ok<CloudResult>((ok, fail) => qvCloud.GetGlobalData(rideId, ok, fail));
        Assert.Equal("{\"name\":\"Big Loop\"}", read.result);
        // The create and the one update since then bring the entity to version 2.
        Assert.Equal(2, (int)JObject.Parse(read.jsonData!)["data"]!["version"]!);

        // Lists: the player's own by an empty owner, by owner and type, by type.
        Assert.Equal(2, w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByOwner("", 10, ok, fail)).resultList!.Count);
        // The draft has the same owner but another type, so it drops out. The list holds the
        // updated data text, not the envelope with id and version.
        Assert.Equal(["{\"name\":\"Big Loop\"}"], w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByOwnerType("", "wuxRide", 10, ok, fail)).resultList);
        Assert.Single(w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByType("wuxDraft", 10, ok, fail)).resultList!);
        // A type nobody has used gives an empty list through the success callback, not a failure.
        Assert.Empty(w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByType("nothing", 10, ok, fail)).resultList!);

        // A view registered by the server script makes the ride's counter entity, found by the ride's id.
        var stats = w.Ok<CloudResult>((ok, fail) => qvCloud.RunServerScript("wuxRegisterRTStats",
            new Dictionary<string, object?> { ["rideDataId"] = rideId, ["view"] = 1, ["viewFav"] = 0, ["fav"] = 1 }, ok, fail));
        Assert.True((bool)JObject.Parse(stats.jsonData!)["data"]!["success"]!);
        // The counter entity is a separate record whose index is the ride's id, so a ride's
        // counters can be found without knowing the entity's own id.
        var counters = w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByIndex(rideId, 10, ok, fail));
        // One registered view gives a total of 1. Single also proves that one counter entity
        // exists for the ride.
        Assert.Equal(1.0, (double)JObject.Parse(Assert.Single(counters.resultList!))["viewsTotal"]!);

        // Another player can read the ride but not change or delete it.
        w.NewDevice();
        w.SignIn();
        // The reader is now the second player, but the owner id in the reply is still the first
        // player's.
        Assert.Equal(me, (string)JObject.Parse(w.Ok<CloudResult>((ok, fail) => qvCloud.GetGlobalData(rideId, ok, fail)).jsonData!)["data"]!["ownerId"]!);
        var refused = w.Fails<CloudResult>((ok, fail) => qvCloud.UpdateGlobalData(rideId, "{\"name\":\"Mine now\"}", ok, fail));
        Assert.Equal(CloudErrorCodes.NOT_OWNER, refused.errorCode);
        // On this refusal jsonData repeats the plain error message, so a caller must not expect a
        // JSON reply in it.
        Assert.Equal(refused.errorMessage, refused.jsonData);
        Assert.Equal(CloudErrorCodes.NOT_OWNER, w.Fails<CloudResult>((ok, fail) => qvCloud.DeleteGlobalData(rideId, ok, fail)).errorCode);
        // An empty owner stands for whoever is signed in, now the second player, who has stored
        // nothing.
        Assert.Empty(w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByOwner("", 10, ok, fail)).resultList!);
        // Two rides and the counter entity the server keeps for the ride, which belongs to the ride's owner.
        Assert.Equal(3, w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByOwner(me, 10, ok, fail)).resultList!.Count);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task SingletonsWalletStatisticsAndLevels(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        w.SignIn();
        var absent = w.Ok<CloudResult>((ok, fail) => qvCloud.GetUserSingeltonData("wuxFavs", ok, fail));
        // A singleton never written is a success with two empty strings, so callers must test for
        // empty text before parsing.
        Assert.Equal(("", ""), (absent.result, absent.jsonData));
        // The first update creates the singleton, and result names its type instead of returning
        // the stored data.
        Assert.Equal("wuxFavs", w.Ok<CloudResult>((ok, fail) => qvCloud.UpdateUserSingeltonData("wuxFavs", "{\"rides\":[]}", ok, fail)).result);
        w.Ok<CloudResult>((ok, fail) => qvCloud.UpdateUserSingeltonData("wuxFavs", "{\"rides\":[{\"name\":\"A\"}]}", ok, fail));
        // The second update replaced the whole text of the first.
        Assert.Equal("{\"rides\":[{\"name\":\"A\"}]}", w.Ok<CloudResult>((ok, fail) => qvCloud.GetUserSingeltonData("wuxFavs", ok, fail)).result);

        var wallet = w.Ok<CloudResultCurrencies>((ok, fail) => qvCloud.GetVirtualCurrencies(ok, fail)).currencies;
        // A new profile's wallet starts with 45,000 cash and 10 diamonds.
        Assert.Equal((45_000, 10), (wallet["cash"], wallet["diamonds"]));

        w.Ok<CloudResult>((ok, fail) => qvCloud.IncrementUserStat("ridesCreated", ok, fail));
        // resultValue is the total after the increment: the first call made it 1, this one makes
        // it 2.
        Assert.Equal(2, w.Ok<CloudResult>((ok, fail) => qvCloud.IncrementUserStat("ridesCreated", ok, fail)).resultValue);
        Assert.Equal(1, w.Ok<CloudResult>((ok, fail) => qvCloud.IncrementGlobalStat("wuxRidesCreated", ok, fail)).resultValue);

        var levels = w.Ok<CloudResultXPLevels>((ok, fail) => qvCloud.GetXpLevelsMetaData(ok, fail)).levels;
        Assert.True(levels.Count > 1);
        // Levels must come in order, numbered from 1 without gaps, so level n sits at index n - 1.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.level));
        Assert.False(string.IsNullOrEmpty(levels[1].name));

        Assert.Empty(w.Ok<CloudResultKeyPairs>((ok, fail) => qvCloud.GetUserAttributes(ok, fail)).keyPairs);
        // Quotes and a backslash in the name would break the request's JSON if they were not
        // escaped; the name must come back exactly as given.
        Assert.Equal("Ada \"the\" \\Great", w.Ok<CloudResult>((ok, fail) => qvCloud.UpdateUserName("Ada \"the\" \\Great", ok, fail)).result);
        var found = w.Ok<CloudResultUsers>((ok, fail) => qvCloud.SearchUsers("\"the\"", 10, ok, fail)).users;
        Assert.Equal("Ada \"the\" \\Great", Assert.Single(found).profileName);
        // The request carries 100 as maxReturn although the caller asked for 10, so the caller's
        // number does not reach the backend in this field.
        Assert.Equal(100, (int)JObject.Parse(w.Transport!.JsonOf("searchUsers").Single())["maxReturn"]!);
        var info = w.Ok<CloudUserInfo>((ok, fail) => qvCloud.GetUserInfo(qvCloud.CloudUserId(), ok, fail));
        Assert.Equal((qvCloud.CloudUserId(), "Ada \"the\" \\Great"), (info.profileId, info.profileName));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task LeaderboardsKeepOneEntryPerPlayerFromHighToLow(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        w.SignIn();
        w.Ok<CloudResult>((ok, fail) => qvCloud.UpdateUserName("Ada", ok, fail));
        string ada = qvCloud.CloudUserId();
        w.Ok<CloudResult>((ok, fail) => qvCloud.PostToLeaderboard("wuxTopRides", 50, "{\"name\":\"Loop\"}", ok, fail));

        w.NewDevice();
        w.SignIn();
        w.Ok<CloudResult>((ok, fail) => qvCloud.UpdateUserName("Bob", ok, fail));
        string bob = qvCloud.CloudUserId();
        w.Ok<CloudResult>((ok, fail) => qvCloud.PostToLeaderboard("wuxTopRides", 70, "{\"name\":\"Drop\"}", ok, fail));
        // The later, lower score replaces the 70: a player's entry holds the last post, not the
        // best one. That leaves Bob at 60, still ahead of Ada's 50.
        w.Ok<CloudResult>((ok, fail) => qvCloud.PostToLeaderboard("wuxTopRides", 60, "{\"name\":\"Drop 2\"}", ok, fail));

        var page = w.Ok<CloudResultLeaderboard>((ok, fail) => qvCloud.GetLeaderboardList("wuxTopRides", 0, 9, ok, fail)).leaderboard;
        Assert.Equal([(bob, 60L, 1, "Bob", "{\"name\":\"Drop 2\"}"), (ada, 50L, 2, "Ada", "{\"name\":\"Loop\"}")],
            page.Select(e => (e.owner, e.score, e.rank, e.name, e.data)));
        var view = w.Ok<CloudResultLeaderboard>((ok, fail) => qvCloud.GetLeaderboardPlayerView("wuxTopRides", 0, 1, ok, fail)).leaderboard;
        Assert.Equal([bob, ada], view.Select(e => e.owner));

        w.Ok<CloudResult>((ok, fail) => qvCloud.RemoveFromLeaderboard("wuxTopRides", ok, fail));
        // Removal takes out the entry of the signed-in player, Bob, and leaves Ada's.
        Assert.Equal([ada], w.Ok<CloudResultLeaderboard>((ok, fail) => qvCloud.GetLeaderboardList("wuxTopRides", 0, 9, ok, fail)).leaderboard.Select(e => e.owner));
        // A player without an entry gets an empty view through the success callback, not a
        // failure.
        Assert.Empty(w.Ok<CloudResultLeaderboard>((ok, fail) => qvCloud.GetLeaderboardPlayerView("wuxTopRides", 2, 2, ok, fail)).leaderboard);
        // Removing a "wuxTopRides" entry is how earnings are gathered: the server stamps the claim time.
        var attributes = w.Ok<CloudResultKeyPairs>((ok, fail) => qvCloud.GetUserAttributes(ok, fail)).keyPairs;
        Assert.True(long.Parse(attributes["lastEarningsClaim"]) > 0);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task HandBuiltTextsEscapeUserTextAndReachTheBackendUnchanged(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        w.SignIn();
        string me = qvCloud.CloudUserId();
        // The actual text is a"b\c. Its quote and backslash both need escaping wherever the client
        // puts it into JSON text by hand.
        const string odd = "a\"b\\c";
        w.Ok<CloudResult>((ok, fail) => qvCloud.CreateGlobalData(odd, "{\"n\":1}", ok, fail));

        Assert.Single(w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByType(odd, 5, ok, fail)).resultList!);
        Assert.Single(w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByOwnerType("", odd, 5, ok, fail)).resultList!);
        // No profile has this id, so the list is empty. That the call succeeds shows that the
        // filter was still valid JSON.
        Assert.Empty(w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByOwner(odd, 5, ok, fail)).resultList!);
        Assert.Equal(1, w.Ok<CloudResult>((ok, fail) => qvCloud.IncrementUserStat(odd, ok, fail)).resultValue);
        var parks = w.Ok<CloudResult>((ok, fail) => qvCloud.RunServerScript("GetParkNames", new Dictionary<string, object?> { ["parkIds"] = me + ";" + odd }, ok, fail));
        Assert.Equal(me, (string)JObject.Parse(parks.jsonData!)["data"]!["response"]!["Parks"]![0]!["Id"]!);
        w.Ok<CloudResult>((ok, fail) => qvCloud.RunServerScript("wuxRewardEarnings",
            new Dictionary<string, object?> { ["cash"] = 100, ["diamonds"] = 0, ["xp"] = 10 }, ok, fail));
        // Without parameters the script refuses the call, but the request is still sent and its
        // text is checked below.
        w.Fails<CloudResult>((ok, fail) => qvCloud.RunServerScript("wuxConsumeVC", null, ok, fail));

        var t = w.Transport!;
        // Reads one string member of the i-th recorded request for an operation, counted in call
        // order. The three listEntities indexes match the three list calls above, so adding or
        // moving such a call shifts them. Parsing removes the outer JSON escaping, leaving the
        // inner text the client built.
        string Member(string op, string member, int i = 0) => (string)JObject.Parse(t.JsonOf(op).ElementAt(i))[member]!;
        Assert.Equal("{ \"entityType\": \"a\\\"b\\\\c\" }", Member("listEntities", "where", 0));
        // The empty owner passed in was replaced by the signed-in player's id before sending.
        Assert.Equal("{ \"ownerId\": \"" + me + "\", \"entityType\": \"a\\\"b\\\\c\" }", Member("listEntities", "where", 1));
        Assert.Equal("{ \"ownerId\": \"a\\\"b\\\\c\" }", Member("listEntities", "where", 2));
        Assert.Equal("{\"a\\\"b\\\\c\":1}", Member("incrementUserStats", "statistics"));
        // Text values are quoted and escaped, while the numbers in the next script call stand
        // bare. The spacing is part of the comparison.
        Assert.Equal("{\"parkIds\": \"" + me + ";a\\\"b\\\\c\" }", Member("runScript", "scriptData", 0));
        Assert.Equal("{\"cash\": 100,\"diamonds\": 0,\"xp\": 10 }", Member("runScript", "scriptData", 1));
        Assert.Equal("{ }", Member("runScript", "scriptData", 2));
    }
}
