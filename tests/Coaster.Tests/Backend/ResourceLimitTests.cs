/*
 * Checks how the backend behaves when a resource limit is reached, and what shape its replies keep
 * at that point. Each test starts its own backend through the harness, with options chosen for the
 * scenario and the transport kind passed in, then drives it through players' calls and reads the
 * JSON replies. Where a refusal must change nothing, a snapshot taken before it is compared with
 * one taken after. The tests share no state, and each harness is disposed when its test ends.
 */
using Coaster.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>Listings bounded in bytes, a storage quota per player, follows stored one row each.</summary>
[Collection(NoEngineCollection.Name)]
public class ResourceLimitTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AListingOfLargeEntitiesStopsAtItsByteBound(TransportKind kind)
    {
        // The bound is 1,048,576 bytes. Five entities of a little over 200,000 bytes fit, while a
        // sixth would bring the list to about 1,200,000, so the expected page is five of the
        // twelve.
        await using var h = await BackendHarness.Start(kind, clock => new BackendOptions { Clock = clock, PasswordIterations = 1000, MaxListBytes = 1024 * 1024 });
        var p = await h.NewPlayer();
        var blob = new string('x', 200_000);
        for (var i = 0; i < 12; i++) await p.Ok("createEntity", new { entityType = "big", data = new { i, blob } });

        // The maxReturn of 500 is far above the twelve stored entities, so the count cannot be
        // what ends this page.
        var reply = await p.Call("listEntities", new { where = new { entityType = "big" }, maxReturn = 500 });
        Assert.InRange(reply.Utf8Json.Length, 800_000, 1024 * 1024 + 4096);
        var data = (JObject)JObject.Parse(reply.Json)["data"]!;
        var list = (JArray)data["entityList"]!;
        Assert.Equal(5, list.Count);
        Assert.Equal(5, (int)data["entityListCount"]!);
        Assert.True((bool)data["moreAfter"]!);
        Assert.Equal([0, 1, 2, 3, 4], list.Select(e => (int)e["data"]!["i"]!));
        // One entity larger than the bound still comes alone; a small listing says nothing more follows.
        var one = await p.Ok("listEntities", new { where = new { entityType = "big" }, maxReturn = 1 });
        Assert.Single((JArray)one["entityList"]!);
        await p.Ok("createEntity", new { entityType = "small", data = new { n = 1 } });
        var small = await p.Ok("listEntities", new { where = new { entityType = "small" } });
        Assert.False((bool)small["moreAfter"]!);
        // The key has to be present and hold a JSON null: with the key missing, the indexer would
        // give a null reference and ToObject would throw.
        Assert.Null(small["entityList"]![0]!["entityIndexedId"]!.ToObject<string>());
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task APlayerStoresWithinAQuotaOfEntitiesAndBytes(TransportKind kind)
    {
        // The two limits are small so that they can be reached separately: four entities by count,
        // 10,000 bytes by size.
        await using var h = await BackendHarness.Start(kind, clock => new BackendOptions
        {
            Clock = clock, PasswordIterations = 1000, MaxEntitiesPerPlayer = 4, MaxStoredBytesPerPlayer = 10_000,
        });
        var p = await h.NewPlayer();
        var ids = new List<string>();
        for (var i = 0; i < 3; i++) ids.Add((string)(await p.Ok("createEntity", new { entityType = "wuxRide", data = new { i } }))["entityId"]!);
        // A singleton takes a place just as an entity does, so three rides and this one fill the
        // quota of four.
        await p.Ok("updateSingleton", new { entityType = "wuxFavs", data = new { rides = "" }, version = -1 });

        var before = h.Snapshot();
        var full = await p.Refused(ReasonCodes.QuotaExceeded, "createEntity", new { entityType = "wuxRide", data = new { i = 9 } });
        Assert.Contains("storage is full", full.Json);
        await p.Refused(ReasonCodes.QuotaExceeded, "updateSingleton", new { entityType = "other", data = new { a = 1 }, version = -1 });
        // Nothing is added here, so the count is not in play: the padding alone is 10,000
        // characters, and the JSON around it goes past the byte quota.
        await p.Refused(ReasonCodes.QuotaExceeded, "updateEntity", new { entityId = ids[0], data = new { pad = new string('x', 10_000) }, version = -1 });
        Assert.Equal(before, h.Snapshot());

        // Deleting frees room; growing within the bytes is fine, and shrinking always is.
        await p.Ok("deleteEntity", new { entityId = ids[0], version = -1 });
        // The delete left three entries, so this is the fourth again. Its 9,000 characters leave
        // less than 1,000 bytes, which is why the 2,000 asked for next are refused.
        await p.Ok("createEntity", new { entityType = "wuxRide", data = new { pad = new string('x', 9_000) } });
        await p.Refused(ReasonCodes.QuotaExceeded, "updateSingleton", new { entityType = "wuxFavs", data = new { rides = new string('y', 2_000) }, version = -1 });
        await p.Ok("updateSingleton", new { entityType = "wuxFavs", data = new { }, version = -1 });

        // Counters of the player's rides are the server's and never count against the owner.
        var ride = ids[1];
        for (var i = 0; i < 3; i++)
        {
            var fan = await h.NewPlayer();
            await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 0, fav = 1 });
        }
        await p.Ok("deleteSingleton", new { entityType = "wuxFavs" });
        // Without the singleton the player holds three rides, and this note is the fourth entry.
        // Had the ride's counter been charged to the owner, it would be the fifth and be refused.
        await p.Ok("createEntity", new { entityType = "note", data = new { } });
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task FollowsAreRowsAndTheListsKeepTheirShape(TransportKind kind)
    {
        // The test creates 31 profiles and does not advance the clock, so the limit on new
        // profiles per minute is set well above that number.
        await using var h = await BackendHarness.Start(kind, clock => new BackendOptions { Clock = clock, PasswordIterations = 1000, NewProfilesPerAddressPerMinute = 100 });
        var park = await h.NewPlayer("Park");
        var fans = new List<Player>();
        for (var i = 0; i < 30; i++)
        {
            var fan = await h.NewPlayer();
            fans.Add(fan);
            var reply = (JObject)await fan.ScriptResponse("Follow", new { followee = park.ProfileId });
            Assert.Equal(i + 1, (int)reply["followeeFollowers"]!);
            Assert.Equal(1, (int)reply["following"]!);
        }
        var followers = (JObject)(await park.Ok("readSingleton", new { entityType = "followers" }))!;
        Assert.Equal("followers", (string)followers["entityType"]!);
        Assert.Equal(park.ProfileId, (string)followers["ownerId"]!);
        Assert.Equal(30, (int)followers["data"]!["count"]!);
        // The ids stand in the order in which the follows were made, and each is ended by a
        // semicolon, the last one included.
        Assert.Equal(string.Concat(fans.Select(f => f.ProfileId + ";")), (string)followers["data"]!["follow"]!);
        Assert.Equal(park.ProfileId + ";", (string)(await fans[0].Ok("readSingleton", new { entityType = "following" }))["data"]!["follow"]!);
        // Nothing of it is a stored singleton that a follow would have to rewrite.
        Assert.DoesNotContain("followers", h.Snapshot().Split("singletons:")[1].Split('\n')[0]);
    }
}
