/*
 * Tests the storage of entities and per-player singletons through client calls: who may read,
 * list, change and delete them, how versions count, and whether stored text survives. Each test
 * signs in its own players on a fresh harness, so the exact lists and counts it expects hold only
 * for what it created itself. Ok serves the steps that must succeed and Refused those that must
 * fail with a given code, while Call is used where the raw reply text matters.
 */
using Coaster.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

[Collection(NoEngineCollection.Name)]
public class EntityTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task RidesAreCreatedReadListedUpdatedAndDeletedByTheirOwner(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var owner = await h.NewPlayer();
        var stranger = await h.NewPlayer();

        var created = await owner.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "Loop", rideValue = 5 } });
        var id = (string)created["entityId"]!;
        Assert.Equal(1, (int)created["version"]!);
        // This and the next two calls create near misses: another type, another owner, and an
        // entity that refers to the ride. Each filter below has to leave out the right ones.
        await owner.Ok("createEntity", new { entityType = "wuxDraft", data = new { name = "Other type" } });
        await stranger.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "Not mine" } });
        await owner.Ok("createEntity", new { entityType = "note", entityIndexedId = id, data = new { text = "indexed by the ride" } });

        // Read by the stranger on purpose: reading is open to other players, and the owner is
        // named in the reply.
        var read = await stranger.Ok("readEntity", new { entityId = id });
        Assert.Equal("Loop", (string)read["data"]!["name"]!);
        Assert.Equal(owner.ProfileId, (string)read["ownerId"]!);

        // The client's own filter text: one blank after the brace, ": " and ", " between members.
        var byOwnerType = await stranger.Ok("listEntities", new { where = $"{{ \"ownerId\": \"{owner.ProfileId}\", \"entityType\": \"wuxRide\" }}", maxReturn = 100 });
        Assert.Equal(["Loop"], Names(byOwnerType));
        var byOwner = await owner.Ok("listEntities", new { where = new { ownerId = owner.ProfileId }, maxReturn = 100 });
        // The owner's three are the ride, the draft and the note; the stranger's ride must not be
        // counted.
        Assert.Equal(3, ((JArray)byOwner["entityList"]!).Count);
        var byType = await owner.Ok("listEntities", new { where = new { entityType = "wuxRide" }, maxReturn = 100 });
        // The comparison includes the order, here also the order of creation.
        Assert.Equal(["Loop", "Not mine"], Names(byType));
        var byIndex = await owner.Ok("listEntities", new { where = new { entityIndexedId = id }, maxReturn = 1 });
        Assert.Equal("indexed by the ride", (string)byIndex["entityList"]![0]!["data"]!["text"]!);
        // A dictionary is used because a C# anonymous type cannot have a member name with a dot.
        // The dotted path filters on a value inside the stored data.
        var byData = await owner.Ok("listEntities", new { where = new Dictionary<string, object> { ["data.rideValue"] = 5 }, maxReturn = 10 });
        Assert.Equal(["Loop"], Names(byData));

        // Version -1 matches any stored version, as the owner's update below shows, so only
        // ownership can be the reason for these two refusals.
        await stranger.Refused(ReasonCodes.NotOwner, "updateEntity", new { entityId = id, data = new { name = "Hijacked" }, version = -1 });
        await stranger.Refused(ReasonCodes.NotOwner, "deleteEntity", new { entityId = id, version = -1 });
        // The ride is still at version 1, so 7 is out of date even for the owner.
        await owner.Refused(ReasonCodes.VersionMismatch, "updateEntity", new { entityId = id, data = new { name = "Stale" }, version = 7 });

        var updated = await owner.Ok("updateEntity", new { entityId = id, data = new { name = "Loop 2" }, version = -1 });
        // Exactly 2, one up from creation: the refused updates before it did not count.
        Assert.Equal(2, (int)updated["version"]!);
        Assert.Equal("Loop 2", (string)(await stranger.Ok("readEntity", new { entityId = id }))["data"]!["name"]!);

        await owner.Ok("deleteEntity", new { entityId = id, version = -1 });
        // The owner gets EntityNotFound too, so a deleted ride is gone for everyone and not merely
        // hidden from others.
        await owner.Refused(ReasonCodes.EntityNotFound, "readEntity", new { entityId = id });
    }

    /// <summary>
    /// Keeps the order of the reply. An entity without a "name" in its data gives a null entry.
    /// </summary>
    private static string[] Names(JObject list) => ((JArray)list["entityList"]!).Select(e => (string)e["data"]!["name"]!).ToArray();

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task SingletonsAreEmptyUntilWrittenAndBelongToOnePlayer(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var a = await h.NewPlayer();
        var b = await h.NewPlayer();

        // Call and not Ok: an unwritten singleton is a success with an empty body, which Ok could
        // not parse as JSON.
        var absent = await a.Call("readSingleton", new { entityType = "wuxFavs" });
        Assert.True(absent.IsSuccess);
        Assert.Equal("", absent.Json);

        // The data goes out as JSON text inside a string, yet reads back as an object. Version -1
        // also works for the first write, when nothing is stored yet.
        await a.Ok("updateSingleton", new { entityType = "wuxFavs", data = "{\"rides\":[{\"rideDataId\":\"r1\"}]}", version = -1 });
        var present = await a.Ok("readSingleton", new { entityType = "wuxFavs" });
        Assert.Equal("r1", (string)present["data"]!["rides"]![0]!["rideDataId"]!);
        // The same type read by another player is still empty, so a singleton is kept per player.
        Assert.Equal("", (await b.Call("readSingleton", new { entityType = "wuxFavs" })).Json);

        // The follow lists are the server's.
        await a.Refused(ReasonCodes.ServerKept, "updateSingleton", new { entityType = "followers", data = new { follow = "x;", count = 999 } });
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task StoredTextComesBackUnchanged(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        // Date-like strings, nested documents as text, quotes, backslashes and non-ASCII stay as they were sent.
        const string data = "{\"jsonData\":\"{\\\"instances\\\":[1.5,2]}\",\"when\":\"2024-01-02T03:04:05Z\",\"q\":\"a\\\"b\\\\c\",\"n\":\"Achterbahn ü\"}";
        // The constant is a string, so it is sent as JSON text within the request, with its quotes
        // and backslashes escaped once more.
        var id = (string)(await p.Ok("createEntity", new { entityType = "wuxRide", data }))["entityId"]!;
        // The raw reply is needed here: parsing it, as Ok does, would let Json.NET turn the
        // date-like string into a date and hide a change.
        var read = await p.Call("readEntity", new { entityId = id });
        // A plain text match, so member order, spacing, escapes and the "ü" must all come back
        // exactly as sent.
        Assert.Contains("\"data\":" + data, read.Json);
    }
}
