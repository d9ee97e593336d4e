using Coaster.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Backend;

[Collection(NoEngineCollection.Name)]
public class MigrationTests
{
    /// <summary>A database as the first schema left it, with a player, a ride, sessions and follows of that time.</summary>
    private static void WriteFirstSchemaDatabase(string path)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        SqliteSchema.Migrate(db, target: 1);
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            INSERT INTO profiles (id, name, xp, level, cash, diamonds, created_at) VALUES ('p1', 'Old Park', 5, 1, 15000, 10, 1), ('p2', 'Fan', 0, 1, 100, 0, 2);
            INSERT INTO anonymous_ids (id_hash, profile_id) VALUES ('H1', 'p1');
            INSERT INTO sessions (token_hash, profile_id, expires_at) VALUES ('T1', 'p1', 99999999999999), ('T2', 'p1', 99999999999999);
            INSERT INTO entities (id, type, type_lower, indexed_id, owner_id, version, data, created_at, updated_at)
                VALUES ('e1', 'wuxRide', 'wuxride', NULL, 'p1', 1, '{"name":"Loop","n":1.5}', 1, 1);
            INSERT INTO singletons (owner_id, type, id, version, data, created_at, updated_at) VALUES ('p1', 'wuxFavs', 's1', 2, '{"rides":[]}', 1, 1);
            INSERT INTO follows (follower_id, followee_id, created_at) VALUES ('p2', 'p1', 5);
            INSERT INTO singletons (owner_id, type, id, version, data, created_at, updated_at) VALUES ('p1', 'followers', 's2', 1, '{"follow":"p2;","count":1}', 5, 5);
            INSERT INTO singletons (owner_id, type, id, version, data, created_at, updated_at) VALUES ('p2', 'following', 's3', 1, '{"follow":"p1;"}', 5, 5);
            """;
        cmd.ExecuteNonQuery();
    }

    private static long Version(string path)
    {
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task ACopyOfAFirstSchemaDatabaseMigratesToTheCurrentOneWithItsData()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-migrate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var original = Path.Combine(folder, "first.db");
            var copy = Path.Combine(folder, "copy.db");
            WriteFirstSchemaDatabase(original);
            File.Copy(original, copy);

            using (var store = new SqliteBackendStore(copy))
            {
                Assert.Equal(SqliteSchema.LatestVersion, await store.Read(r => r.GetSchemaVersion()));
                Assert.Equal("Old Park", (await store.Read(r => r.GetProfile("p1")))!.Name);
                Assert.Equal("p1", await store.Read(r => r.GetProfileIdByAnonymousId("H1")));
                Assert.Equal("p1", (await store.Read(r => r.GetSession("T1")))!.ProfileId);
                Assert.Equal("{\"name\":\"Loop\",\"n\":1.5}", (await store.Read(r => r.GetEntity("e1")))!.DataJson);
                Assert.Equal(2, (await store.Read(r => r.GetSingleton("p1", "wuxFavs")))!.Version);
                Assert.Equal(["p2"], await store.Read(r => r.ListFollowers("p1", 10)));
                Assert.Equal(1, await store.Read(r => r.CountFollowers("p1")));
                // The follow singletons are gone (the lists come from the rows), and usage counts what each player stores.
                Assert.Null(await store.Read(r => r.GetSingleton("p1", "followers")));
                Assert.Null(await store.Read(r => r.GetSingleton("p2", "following")));
                var usage = await store.Read(r => r.GetUsage("p1"));
                Assert.Equal(new PlayerUsage(2, "{\"name\":\"Loop\",\"n\":1.5}".Length + "{\"rides\":[]}".Length), usage);
                Assert.Equal(new PlayerUsage(0, 0), await store.Read(r => r.GetUsage("p2")));
                Assert.Equal("", (await store.Read(r => r.GetSession("T2")))!.Device);
            }
            // Opening the migrated copy again changes nothing, and the original stays where it was.
            using (var again = new SqliteBackendStore(copy))
                Assert.Equal(SqliteSchema.LatestVersion, await again.Read(r => r.GetSchemaVersion()));
            Assert.Equal(1, Version(original));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task RidesStartTheirPaidMarksFromTheirCommittedFiguresHeldWithinTheCountedTotals()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-migrate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "before.db");
        try
        {
            using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                db.Open();
                SqliteSchema.Migrate(db, target: 5);
                using var cmd = db.CreateCommand();
                cmd.CommandText = """
                    INSERT INTO entities (id, type, type_lower, indexed_id, owner_id, version, data, created_at, updated_at) VALUES
                        ('r1', 'wuxRide', 'wuxride', NULL, 'p1', 1, '{"commitedViewsTotal":2,"commitedFavs":1}', 1, 1),
                        ('c1', 'wuxRTStats', 'wuxrtstats', 'r1', 'p1', 1, '{"viewsTotal":5.0,"favs":3.0}', 1, 1),
                        ('r2', 'wuxRide', 'wuxride', NULL, 'p1', 1, '{"commitedViewsTotal":-1e18,"commitedFavs":"x"}', 1, 1),
                        ('c2', 'wuxRTStats', 'wuxrtstats', 'r2', 'p1', 1, '{"viewsTotal":4.0,"favs":1.0}', 1, 1),
                        ('r3', 'wuxRide', 'wuxride', NULL, 'p1', 1, '{"commitedViewsTotal":100,"commitedFavs":9e300}', 1, 1),
                        ('c3', 'wuxRTStats', 'wuxrtstats', 'r3', 'p1', 1, '{"viewsTotal":7.0,"favs":2.0}', 1, 1),
                        ('r4', 'wuxRide', 'wuxride', NULL, 'p1', 1, '{"commitedViewsTotal":3}', 1, 1);
                    """;
                cmd.ExecuteNonQuery();
            }
            using var store = new SqliteBackendStore(path);
            var paid = await store.Read(r => r.GetRidePayouts("p1"));
            Assert.Equal(new RidePayout(2, 1), paid["r1"]);
            Assert.Equal(new RidePayout(0, 0), paid["r2"]);
            Assert.Equal(new RidePayout(7, 2), paid["r3"]);
            // A ride without counters has nothing counted, so nothing paid.
            Assert.False(paid.ContainsKey("r4"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
