/*
 * Tests the life of a single ride in WUXO: saved as a draft, published with BuildRide, read back,
 * viewed and deleted. Drafts the backend cannot take are kept in a cache on the device, under a
 * temp_ id when the ride has no server id yet, and several tests follow how that cache is merged,
 * kept or cleared. Publishing is checked through the sequence of backend operations, counted from
 * a call index noted beforehand, and AwaitCalls waits for those that follow the answer. Publishing
 * also pays the cash reserved in WUXO, which is static state beside the ride.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Tests.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Online.RideService;

public class WuxoRideStoreTests
{
    private static WUXO_RIDE_DATA Ride(string name = "Loop", int value = 0, bool allowListing = true) =>
        new() { name = name, rideValue = value, allowListing = allowListing, contentTags = ["_stock"] };

    /// <summary>
    /// The index counts the recorded calls of that operation since the world started, not since a
    /// test's own mark.
    /// </summary>
    private static string Board(CloudWorld w, string operation, int index) => (string)JObject.Parse(w.Transport!.JsonOf(operation).ElementAt(index))["leaderboardId"]!;

    /// <summary>
    /// The park has a name and the ride a value and permission to be listed, so this publish makes
    /// every optional post. Leaving one of them out shortens the sequence, as the next test shows.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AFirstPublishStoresListsAndPostsTheRideInOrder(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind, synchronous: true);
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.UpdateParkName("Ada's Park", ok, fail));
        int before = w.Transport!.Calls.Count;
        var ride = Ride(value: 700);
        var stored = w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{\"pieces\":3}", ok, fail));
        // The answer can come before the last posts are made, so the test waits for all seven
        // calls before comparing them.
        w.AwaitCalls(before + 7);
        Assert.Same(ride, stored);
        // The ride has to be stored first because the listing carries its id. Of the three scores
        // the value comes first, then the new ride, and the park last.
        Assert.Equal(["createEntity", "incrementGlobalStats", "postScore", "postScore", "runScript", "incrementUserStats", "postScore"], w.Operations(before));
        Assert.Equal(["wuxRidesValue", "wuxRidesNew", "parkNew"], Enumerable.Range(0, 3).Select(i => Board(w, "postScore", i)));
        Assert.True(ride.listed);
        // Publishing writes version, owner and data into the caller's own object and empties its
        // draft.
        Assert.Equal((1L, qvCloud.CloudUserId(), "", "{\"pieces\":3}"), (ride.savedVersion, ride.owner, ride.jsonDataDraft, ride.jsonData));
        Assert.True(ride.buildTimestamp > 0);
        var payload = (string)JObject.Parse(w.Transport.JsonOf("postScore").First())["data"]!;
        Assert.Equal(WUXO.ListingPayload(ride), payload);
        // The quotes are escaped because the script parameters are JSON text inside the request. A
        // publish counts no view from the favourites.
        Assert.Contains("\"viewFav\\\": 0", w.Transport.JsonOf("runScript").Last());
        var park = JObject.Parse((string)JObject.Parse(w.Transport.JsonOf("postScore").Last())["data"]!);
        Assert.Equal(("Ada's Park", qvCloud.CloudUserId()), ((string)park["parkName"]!, (string)park["userId"]!));

        // The stored ride reads back with the entity's id and version.
        var read = w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(ride.rideDataId, ok, fail));
        Assert.Equal((ride.rideDataId, 1L, "Loop", true), (read.rideDataId, read.savedVersion, read.name, read.listed));
        Assert.Equal(["_stock"], read.contentTags);

        // A republish of a listed ride posts its value only.
        before = w.Transport.Calls.Count;
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{\"pieces\":4}", ok, fail));
        w.AwaitCalls(before + 2);
        // The ride is already listed, so the counts and the posts for new rides and parks are not
        // made again.
        Assert.Equal(["updateEntity", "postScore"], w.Operations(before));
        Assert.Equal(2, w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(ride.rideDataId, ok, fail)).savedVersion);
    }

    [Fact]
    public async Task APublishWithoutListingOrValueMakesOnlyThePostsItAllows()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        int before = w.Transport!.Calls.Count;
        var hidden = Ride("Secret", value: 900, allowListing: false);
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(hidden, "{}", ok, fail));
        // No further calls are expected, so there is no number to wait for; the pause gives an
        // unwanted post time to show.
        w.Host.StepSeconds(0.5);
        Assert.Equal(["createEntity"], w.Operations(before));
        Assert.False(hidden.listed);

        // Listed, no value, no park name: counted and posted as new only.
        before = w.Transport.Calls.Count;
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(Ride(), "{}", ok, fail));
        w.AwaitCalls(before + 5);
        Assert.Equal(["createEntity", "incrementGlobalStats", "postScore", "runScript", "incrementUserStats"], w.Operations(before));
        // The hidden ride posted no score, so index 0 is the first post of this second ride.
        Assert.Equal("wuxRidesNew", Board(w, "postScore", 0));
    }

    /// <summary>
    /// The player starts with 45,000 in cash. Three publishes follow: one that cannot be paid, one
    /// the backend does not take, and one that spends exactly all of it.
    /// </summary>
    [Fact]
    public async Task PublishingPaysTheReservationAndAFailureRestoresTheRide()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        var ride = Ride();
        ride.jsonData = "{\"old\":1}";
        ride.jsonDataDraft = "{\"draft\":1}";

        // One more than the player has, so the smallest possible shortfall is already refused.
        WUXO.ReserveCash(45_001);
        int before = w.Transport!.Calls.Count;
        var poor = w.Fails<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{\"new\":1}", ok, fail));
        Assert.Equal((100000000, "Insuffucient Currency"), (poor.errorCode, poor.error));
        // The cash is checked before anything is sent, so the refusal costs no backend operation.
        Assert.Empty(w.Operations(before));
        // BuildRide must leave the caller's ride as it was, or the draft would be lost with the
        // failed publish.
        Assert.Equal(("{\"old\":1}", "{\"draft\":1}", 0L), (ride.jsonData, ride.jsonDataDraft, ride.buildTimestamp));

        WUXO.ClearReservations();
        WUXO.ReserveCash(1_200);
        w.Transport.Offline.Add("createEntity");
        var failed = w.Fails<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{\"new\":1}", ok, fail));
        Assert.Equal(CloudErrorCodes.UNREACHABLE, failed.errorCode);
        Assert.Equal(("{\"old\":1}", "{\"draft\":1}", 0L, "", false), (ride.jsonData, ride.jsonDataDraft, ride.buildTimestamp, ride.rideDataId, ride.listed));
        // Nothing was paid and the reservation of 1,200 stands, so a second try pays the same
        // amount.
        Assert.Equal((1_200, 45_000), (WUXO.cashReservation, WUXO.cashAmount));
        w.Transport.Offline.Clear();

        // Exactly no cash left to spare is enough.
        WUXO.ReserveCash(45_000 - 1_200);
        // Reservations add up: 1,200 + 43,800 = 45,000, which leaves 0 and still passes.
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{\"new\":1}", ok, fail));
        Assert.Equal((0, 0), (WUXO.cashReservation, WUXO.cashAmount));
        Assert.Equal(("{\"new\":1}", ""), (ride.jsonData, ride.jsonDataDraft));
        w.Host.StepSeconds(0.5);
        // Reads the cash from the backend again, which shows that the payment was made there and
        // not only in the local figure.
        w.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal(0, WUXO.cashAmount);
    }

    [Fact]
    public async Task PublishingADeviceOnlyDraftCreatesTheRideAndClearsItsCacheEntry()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        var ride = Ride("Tutorial");
        WUXO.CacheLocalDraftRideData(ride);
        // Kept now because publishing replaces the id in the ride, and the cache entry is looked
        // up under the old one.
        string temp = ride.rideDataId;
        Assert.StartsWith("temp_", temp);
        int before = w.Transport!.Calls.Count;
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{}", ok, fail));
        w.AwaitCalls(before + 5);
        Assert.False(ride.rideDataId.StartsWith("temp_", StringComparison.Ordinal));
        Assert.False(WUXO.IsDraftRideCached(temp));
        Assert.Empty(WUXO.GetCachedDraftRides(false).rides);
        // Nothing reserved: nothing paid.
        Assert.DoesNotContain(w.Transport.JsonOf("runScript"), j => j.Contains("wuxConsumeVC"));
        Assert.Equal(45_000, WUXO.cashAmount);
    }

    /// <summary>
    /// Runs through an outage: two saves on the device, a restart of the game, then a save the
    /// backend accepts.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ADraftSavedOutOfReachStaysOnTheDeviceUntilTheBackendTakesIt(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        w.WuxoSignIn();
        w.Transport!.Unreachable = true;
        var ride = Ride();
        // Being out of reach is no failure for a draft; the save answers with the same object once
        // it is on the device.
        Assert.Same(ride, w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(ride, "{\"d\":1}", ok, fail)));
        Assert.StartsWith("temp_", ride.rideDataId);
        // The part after the prefix is a GUID in its hyphenated form.
        Assert.True(Guid.TryParseExact(ride.rideDataId["temp_".Length..], "D", out _));
        string temp = ride.rideDataId;
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(ride, "{\"d\":2}", ok, fail));
        // The second save keeps the id it was given, so the index below has a single entry with
        // the newer text.
        Assert.Equal(temp, ride.rideDataId);
        var index = WUXO.GetCachedDraftRides(true);
        var entry = Assert.Single(index.rides);
        Assert.Equal((temp, "Loop", "{\"d\":2}", qvCloud.CloudUserId()), (entry.rideDataId, entry.name, entry.data!.jsonDataDraft, entry.data.owner));
        Assert.Equal(["_stock"], entry.contentTags);

        // The draft survives a restart of the game.
        w.Restart();
        Assert.Equal("{\"d\":2}", WUXO.ReadLocalDraftRideData(temp)!.jsonDataDraft);
        var reopened = WUXO.ReadLocalDraftRideData(temp)!;
        // The test does not reset Unreachable itself, yet this save reaches the backend, so the
        // restart ends the outage too.
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(reopened, "{\"d\":3}", ok, fail));
        Assert.DoesNotContain("temp_", reopened.rideDataId);
        Assert.Empty(WUXO.GetCachedDraftRides(false).rides);
        // The ride stored under the temporary id goes together with its index entry; otherwise it
        // would stay behind unreachable.
        Assert.False(Preferences.HasKey(temp));
        var server = w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(reopened.rideDataId, ok, fail));
        Assert.Equal(("{\"d\":3}", false), (server.jsonDataDraft, server.listed));
    }

    /// <summary>
    /// Sets up a conflict on one device: an older draft sits in the cache while the server copy has
    /// been published since. The refused save must change neither of them.
    /// </summary>
    [Fact]
    public async Task ADraftOverANewerServerCopyIsRefusedAndTheCacheKept()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        var ride = Ride();
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(ride, "{\"d\":1}", ok, fail));
        string id = ride.rideDataId;
        // Out of reach, the draft goes to the cache under the ride's own id.
        w.Transport!.Unreachable = true;
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(ride, "{\"d\":2}", ok, fail));
        Assert.True(WUXO.IsDraftRideCached(id));
        w.Transport.Unreachable = false;

        // Meanwhile another copy of the ride was published later (as from another device: this one keeps its draft).
        w.Host.StepSeconds(2);
        // Reading the ride gives a second object, so publishing it leaves the older draft in ride
        // untouched.
        var elsewhere = w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(id, ok, fail));
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(elsewhere, "{\"p\":1}", ok, fail));
        Assert.False(WUXO.IsDraftRideCached(id));
        // The publish above cleared the cache entry, as it would not on another device, so the
        // older draft is put back by hand.
        WUXO.CacheLocalDraftRideData(ride);

        var cachedCopy = WUXO.ReadLocalDraftRideData(id)!;
        var refused = w.Fails<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(cachedCopy, "{\"d\":3}", ok, fail));
        Assert.Equal((100000001, "Can't overwrite newer copy on the server"), (refused.errorCode, refused.error));
        // The refused text is stored nowhere: the cache still has the second draft, and the server
        // still has what was published.
        Assert.Equal("{\"d\":2}", WUXO.ReadLocalDraftRideData(id)!.jsonDataDraft);
        Assert.Equal("{\"p\":1}", w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(id, ok, fail)).jsonData);

        // Resolving: the server copy's draft is not newer than the cached one, so the local copy is current.
        Assert.Equal(RESOLVE_DATA_VERSION.LOCAL, w.Ok<object>((ok, fail) => WUXO.ResolveDraftRideData(id, v => ok(v), fail)));
        w.Transport.Unreachable = true;
        w.IdleOut();
        // The session is idled out and nothing can be reached, so the two copies cannot be
        // compared.
        Assert.Equal(RESOLVE_DATA_VERSION.UNAVAILABLE, w.Ok<object>((ok, fail) => WUXO.ResolveDraftRideData(id, v => ok(v), fail)));
        // When the server copy is out of reach the cached draft is handed out instead of an error.
        Assert.Equal("{\"d\":2}", w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideDataResolved(id, ok, fail)).jsonDataDraft);
    }

    [Fact]
    public async Task ResolvingNeedsNoBackendForDeviceOnlyOrUncachedRides()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        // The temp_ prefix alone decides this, since no such draft is cached. The id in the next
        // line has no prefix and no cached draft, so only the server can have it.
        Assert.Equal(RESOLVE_DATA_VERSION.LOCAL, w.Ok<object>((ok, fail) => WUXO.ResolveDraftRideData("temp_x", v => ok(v), fail)));
        Assert.Equal(RESOLVE_DATA_VERSION.SERVER, w.Ok<object>((ok, fail) => WUXO.ResolveDraftRideData("r1", v => ok(v), fail)));
        Assert.Empty(w.Transport!.Calls);
        // Resolving to the local copy does not mean there is one; reading it then fails.
        var missing = w.Fails<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideDataResolved("temp_x", ok, fail));
        Assert.Equal((1000000, "No cached ride found"), (missing.errorCode, missing.error));
        var share = w.Fails<string>((ok, fail) => WUXO.GetRideShareLink("r1", ok, fail));
        Assert.Equal((-1, "not supported"), (share.errorCode, share.error));
    }

    /// <summary>
    /// Covers each case of the merge: a draft older than the server's, one that is not, two rides
    /// known only to the device, one draft of another profile, and a server ride without a draft.
    /// </summary>
    [Fact]
    public async Task CachedDraftsMergeAheadOfTheServersRidesLaterFirst()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        string me = qvCloud.CloudUserId();
        long t = qvCloud.serverTimeEstimated;
        WUXO.CacheLocalDraftRideData(new WUXO_RIDE_DATA { rideDataId = "r1", name = "Older server", draftTimestamp = 0 });
        WUXO.CacheLocalDraftRideData(new WUXO_RIDE_DATA { rideDataId = "r2", name = "Draft of r2" });
        WUXO.CacheLocalDraftRideData(new WUXO_RIDE_DATA { rideDataId = "temp_a", name = "New A" });
        // An owner already set is kept. The drafts without one get the signed-in profile, as
        // checked below.
        WUXO.CacheLocalDraftRideData(new WUXO_RIDE_DATA { rideDataId = "theirs", name = "Theirs", owner = "someone-else" });
        WUXO.CacheLocalDraftRideData(new WUXO_RIDE_DATA { rideDataId = "temp_b", name = "New B" });
        Assert.Equal(me, WUXO.ReadLocalDraftRideData("temp_a")!.owner);

        WUXO_RIDE_REF Server(string id, long draft) => new() { rideDataId = id, name = "server " + id, data = new WUXO_RIDE_DATA { rideDataId = id, name = "server " + id, draftTimestamp = draft } };
        // Only r1 has a server draft time ahead of the estimated server time, so only there does
        // the server copy win.
        var list = new WUXO_RIDE_LIST { rides = { Server("r1", t + 60_000), Server("r2", 0), Server("r3", 0) } };
        WUXO.ResolveAddLocalDraft(list);
        // The usable drafts come first, the one cached last at the front, then the server's own
        // rides. r2 moves ahead of r1 because its draft replaces the server entry. The draft of
        // the other profile is not added.
        Assert.Equal(["temp_b", "temp_a", "r2", "r1", "r3"], list.rides.Select(r => r.rideDataId));
        Assert.Equal(["New B", "New A", "Draft of r2", "server r1", "server r3"], list.rides.Select(r => r.data?.name ?? r.name));
        // The newer server copy cleared its draft; another profile's draft stays on the device.
        Assert.Equal(["r2", "temp_a", "theirs", "temp_b"], WUXO.GetCachedDraftRides(false).rides.Select(r => r.rideDataId));
        Assert.False(WUXO.IsDraftRideCached("r1"));
    }

    [Fact]
    public async Task DeletingARideKeepsItsCachedDraft()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        var ride = Ride();
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(ride, "{}", ok, fail));
        // The save above reached the server, so the draft is cached by hand to have both copies
        // when the server's is deleted.
        WUXO.CacheLocalDraftRideData(ride);
        w.Ok((ok, fail) => WUXO.DeleteRideData(ride, ok, fail));
        Assert.True(WUXO.IsDraftRideCached(ride.rideDataId));
        Assert.Equal(CloudErrorCodes.ENTITY_NOT_FOUND, w.Fails<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(ride.rideDataId, ok, fail)).errorCode);
        // Must be checked before the next line, since the log only grows. This ride had a draft
        // text, so it gave no warning.
        Assert.DoesNotContain(w.Host.Log, l => l.Message == "Saving draft with no json draft data");
        // A ride fresh from the helper has an empty draft text, which is what triggers the
        // warning.
        WUXO.CacheLocalDraftRideData(Ride());
        Assert.Contains(w.Host.Log, l => l.Type == LogType.Warning && l.Message == "Saving draft with no json draft data");
    }

    [Fact]
    public async Task AViewFromTheFavouritesCountsAsBoth()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        var ride = Ride();
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(ride, "{}", ok, fail));
        // The flag says that the ride was opened from the favourites, so the same view is counted
        // in the total and in viewsFav.
        w.Ok((ok, fail) => WUXO.PostRideView(ride.rideDataId, true, ok, fail));
        Assert.EndsWith("\\\"view\\\": 1,\\\"viewFav\\\": 1,\\\"fav\\\": 0 }\"}", w.Transport!.JsonOf("runScript").Last());
        var counters = JObject.Parse(w.Ok<CloudResultList>((ok, fail) => qvCloud.GetGlobalDataListByIndex(ride.rideDataId, 1, ok, fail)).resultList!.Single());
        // The draft was not listed and had no counters yet, so these values come from the one view
        // alone.
        Assert.Equal((1.0, 1.0, 0.0), ((double)counters["viewsTotal"]!, (double)counters["viewsFav"]!, (double)counters["favs"]!));
        // An amount of 2 in one call is refused by the backend, where 0 and 1 are accepted.
        Assert.Equal(CloudErrorCodes.INVALID_PARAMETER, w.Fails((ok, fail) => WUXO.RegisterRTStats(ride.rideDataId, 2, 0, 0, ok, fail)).errorCode);
    }
}
