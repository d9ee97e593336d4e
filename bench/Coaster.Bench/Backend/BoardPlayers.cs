using Coaster.Backend.Storage;

namespace Coaster.Bench.Backend;

/// <summary>
/// Many players for the leaderboard figures, written straight through the store in large groups: each has the id
/// "seed-NNNNNN", a profile named "Park N" and what <c>entry</c> writes for it.
/// </summary>
internal static class BoardPlayers
{
    private const int Group = 10_000;

    public static async Task Seed(IBackendStore store, int count, Action<IStoreWriter, int, string> entry)
    {
        for (var start = 0; start < count; start += Group)
        {
            var first = start;
            await store.Write(w =>
            {
                for (var i = first; i < Math.Min(first + Group, count); i++)
                {
                    var id = $"seed-{i:D6}";
                    w.InsertProfile(new ProfileRow(id, $"Park {i}", 0, 1, 0, 0, 0));
                    entry(w, i, id);
                }
                return true;
            });
        }
    }
}
