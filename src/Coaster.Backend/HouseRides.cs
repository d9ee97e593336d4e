using Coaster.Backend.Operations;
using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend;

/// <summary>
/// The house rides: the shipped example rides kept as published, listed rides with fixed ids, so a fresh database's
/// ride lists and park search are not empty. They belong to the house park, a profile with no anonymous id and no
/// e-mail identity, so nobody can sign in to it. Seeded once: a database that has them keeps them and their counters.
/// </summary>
public static class HouseRides
{
    public const string ParkId = "house-park";
    public const string ParkName = "House Park";
    public const string IdPrefix = "house-ride-";
    public const string RideType = "wuxRide";
    /// <summary>The folder under the game's content that holds the example rides.</summary>
    public const string ContentFolder = "Rides";

    /// <summary>The example rides' documents in house-ride order: "house-ride-1" is the first.</summary>
    public static IReadOnlyList<string> FileNames { get; } = ["stock.json", "forest.json", "canyon.json", "harbour.json"];

    /// <summary>The shipped folder beside the running program ("content/Rides").</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", ContentFolder);

    public static string Id(int index) => IdPrefix + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds the house park and its rides unless the database has them; true when it seeded. A missing or unreadable
    /// document is skipped with a line in <paramref name="log"/>, so a server without the folder still starts.
    /// </summary>
    public static async Task<bool> Seed(BackendService backend, string folder, Action<string>? log = null)
    {
        var rides = new List<(string Id, string Document, JObject Parsed)>();
        for (int i = 0; i < FileNames.Count; i++)
        {
            var path = Path.Combine(folder, FileNames[i]);
            try
            {
                var text = File.ReadAllText(path);
                rides.Add((Id(i), text, JObject.Parse(text)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
            {
                log?.Invoke($"house ride {path} not seeded: {e.Message}");
            }
        }
        if (rides.Count == 0) return false;
        long now = backend.Now;
        return await backend.Store.Write(w =>
        {
            if (w.GetEntity(rides[0].Id) is not null) return false;
            if (w.GetProfile(ParkId) is null) w.InsertProfile(new ProfileRow(ParkId, ParkName, 0, 1, 0, 0, now));
            foreach (var (id, document, parsed) in rides)
            {
                var name = (string?)parsed["rideName"] ?? "";
                var scenery = (string?)parsed["scenery"] is { Length: > 0 } s ? s : "_stock";
                var tags = new JArray(scenery);
                // The ride record's fields in the client's order; the counters start at nothing.
                var record = new JObject
                {
                    ["rideDataId"] = id, ["name"] = name, ["allowListing"] = true, ["jsonData"] = document, ["buildTimestamp"] = now,
                    ["jsonDataDraft"] = "", ["draftTimestamp"] = 0, ["savedVersion"] = 1, ["minCompatibility"] = 0, ["owner"] = ParkId,
                    ["rideValue"] = 0, ["rideScore"] = 0, ["commitedViewsTotal"] = 0, ["commitedFavs"] = 0, ["commitedViewsFavs"] = 0,
                    ["listed"] = true, ["contentTags"] = tags,
                };
                w.InsertEntity(new EntityRow(id, RideType, null, ParkId, 1, EntityOperations.Compact(record), now, now));
                var listing = EntityOperations.Compact(new JObject { ["rideDataId"] = id, ["name"] = name, ["contentTags"] = tags.DeepClone() });
                long n = w.AddGlobalStat("wuxRidesCreated", 1);
                // Ride boards keep one entry per player; each house ride takes its own id's place, which no profile id can be.
                w.UpsertLeaderboardEntry("wuxRidesNew", id, n, listing, now);
                w.UpsertLeaderboardEntry(LeaderboardOperations.TopRides, id, 1, listing, now);
                w.AddUserStat(ParkId, "ridesCreated", 1);
            }
            var park = EntityOperations.Compact(new JObject
            {
                ["parkName"] = ParkName, ["userId"] = ParkId, ["userData"] = "",
                ["stats_views"] = 0, ["stats_likes"] = 0, ["stats_followers"] = 0, ["stats_score"] = rides.Count, ["stats_rank"] = -1,
            });
            w.UpsertLeaderboardEntry("parkRanking", ParkId, rides.Count, park, now);
            w.UpsertLeaderboardEntry("parkNew", ParkId, rides.Count, park, now);
            return true;
        }).ConfigureAwait(false);
    }
}
