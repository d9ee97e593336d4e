/*
 * Checks that the house rides are seeded into a new database exactly once and reach players
 * unchanged through the ride service. The first test goes through the game client and its embedded
 * backend, restarting the device on the same data folder. The second starts the server twice on
 * one database file with a folder that holds only part of the rides, and reads the store directly.
 */
using Coaster.Backend;
using Coaster.Game.Online;
using Coaster.Server;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online.RideService;

public class HouseRideTests
{
    /// <summary>
    /// The index picks the same ride here as in HouseRides.Id, which lets the test pair documents
    /// with ids.
    /// </summary>
    private static string Shipped(int index) => File.ReadAllText(Path.Combine(HouseRides.DefaultFolder, HouseRides.FileNames[index]));

    [Fact]
    public async Task AFreshEmbeddedDatabaseListsTheHouseRidesAndARestartKeepsThemOnceWithTheirCounters()
    {
        // Wired as the executable does: the embedded backend on the device's data folder, seeded from the shipped rides.
        await using var w = await CloudWorld.Start(TransportKind.InProcess, viaCommandLine: true);
        w.WuxoSignIn();
        string[] ids = [.. Enumerable.Range(0, HouseRides.FileNames.Count).Select(HouseRides.Id)];
        Assert.Equal(["house-ride-1", "house-ride-2", "house-ride-3", "house-ride-4"], ids);

        void ListsHoldTheHouseRidesOnce()
        {
            var fresh = w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesNew(ok, fail)).rides;
            // The newest list comes back in the reverse of the seeding ids, so the last house ride
            // stands first.
            Assert.Equal(ids.Reverse(), fresh.Select(r => r.rideDataId));
            Assert.Equal(["_stock", "forest", "canyon", "harbour"], ids.Select(id => fresh.Single(r => r.rideDataId == id).contentTags.Single()));
            // Both sides are sorted because only the membership of the top list is checked, not
            // its ranking.
            Assert.Equal(ids.Order(), w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesTop(ok, fail)).rides.Select(r => r.rideDataId).Order());
            // Single also shows that the player who just signed in has no park in this list.
            var park = Assert.Single(w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.GetTopParks(ok, fail)).parks);
            Assert.Equal((HouseRides.ParkId, HouseRides.ParkName), (park.userId, park.parkName));
            Assert.Contains(w.Ok<WUXO_PARK_LIST>((ok, fail) => WUXO.SearchParks("house", ok, fail)).parks, p => p.userId == HouseRides.ParkId);
            Assert.Equal(4, w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesByPark(HouseRides.ParkId, ok, fail)).rides.Count);
        }
        ListsHoldTheHouseRidesOnce();

        // Each is a published, listed ride of the house park, carrying the shipped document as it is.
        for (int i = 0; i < ids.Length; i++)
        {
            var ride = w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.GetRideData(ids[i], ok, fail));
            Assert.Equal((ids[i], HouseRides.ParkId, true, true), (ride.rideDataId, ride.owner, ride.listed, ride.allowListing));
            // Compared as whole text, so even a change of spacing in the stored document would
            // fail.
            Assert.Equal(Shipped(i), ride.jsonData);
        }

        // Raises a counter on the server that a second seeding could overwrite; it must still be 1
        // after the restart.
        w.Ok((ok, fail) => WUXO.AddRideToFavs(new WUXO_RIDE_DATA { rideDataId = ids[0], owner = HouseRides.ParkId }, ok, fail));
        Assert.Equal(1, WuxoRideListTests.ServerFavs(w, ids[0]));
        w.Restart();
        w.WuxoSignIn();
        Assert.Equal(1, WuxoRideListTests.ServerFavs(w, ids[0]));
        ListsHoldTheHouseRidesOnce();
    }

    [Fact]
    public async Task TheServerSeedsFromItsFolderOnceSkipsAMissingDocumentAndNobodySignsInToTheHousePark()
    {
        Assert.Equal(HouseRides.DefaultFolder, ServerConfig.Load([], new Dictionary<string, string>()).HouseRidesFolder);
        var folder = Path.Combine(Path.GetTempPath(), "coaster-house-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Only the first two documents: the others are skipped with a line in the log.
            for (int i = 0; i < 2; i++) File.WriteAllText(Path.Combine(folder, HouseRides.FileNames[i]), Shipped(i));
            var config = ServerConfig.Load(["--house-rides", folder, "--db", Path.Combine(folder, "server.db")], new Dictionary<string, string>());
            Assert.Equal(folder, config.HouseRidesFolder);
            var log = new List<string>();
            // Builds new settings for each start but keeps the database path, so the second server
            // opens what the first one seeded. Both write to the same log list.
            ServerSettings Settings() => new("http://127.0.0.1:0", config.DatabasePath, null, new BackendOptions { PasswordIterations = 1000, Log = log.Add },
                HouseRidesFolder: config.HouseRidesFolder);

            await using (var server = await BackendServer.StartAsync(Settings()))
            {
                var store = server.Backend.Store;
                Assert.NotNull(await store.Read(r => r.GetEntity("house-ride-2")));
                Assert.Null(await store.Read(r => r.GetEntity("house-ride-3")));
                Assert.Contains(log, l => l.Contains("canyon.json not seeded", StringComparison.Ordinal));
                // The house park has no email identity, so there is no email login that leads to
                // it.
                Assert.Null(await store.Read(r => r.GetEmailIdentityOfProfile(HouseRides.ParkId)));
                // A device's anonymous sign-in makes a profile of its own, never the house park's.
                using var http = new Coaster.Backend.Transport.HttpTransport(server.Address);
                // Sent without a session token and with a random id, as from a device the server
                // has not met.
                var reply = await http.Call("authenticateAnonymous", "{\"anonymousId\":\"" + Guid.NewGuid() + "\"}", null);
                Assert.True(reply.IsSuccess, reply.Json);
                Assert.DoesNotContain(HouseRides.ParkId, reply.Json);
                // Seeding a database that already holds the rides reports false.
                Assert.False(await HouseRides.Seed(server.Backend, folder));
            }
            // Two documents were seeded, so the count of created rides must still be 2 after the
            // second start; seeding them again would raise it to 4.
            await using (var again = await BackendServer.StartAsync(Settings()))
                Assert.Equal(2L, (await again.Backend.Store.Read(r => r.GetGlobalStats()))["wuxRidesCreated"]);
        }
        finally
        {
            // The database lies in this folder as well, so it is removed only after both servers
            // have been disposed at the end of their blocks.
            Directory.Delete(folder, recursive: true);
        }
    }
}
