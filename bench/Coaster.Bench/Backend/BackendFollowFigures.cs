/*
 * Times the "Follow" script on a backend opened in-process over a temporary SQLite file, once
 * against a park without followers and once against one with 3,000. RunAsync writes the profiles
 * and follows straight through the store, signs in 200 anonymous users, then hands their session
 * tokens to Median for each park in turn. Both measurements use the same users and database, so
 * the follower count is the intended difference between them.
 */
using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Bench.Backend;

/// <summary>The median time of one "Follow" in-process, for a park with no followers and for one with 3,000: the two should match.</summary>
public sealed class BackendFollowFigures : IQuickFigures
{
    private const int Followers = 3000;
    private const int Samples = 200;

    public IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-bench-follow-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the backend is disposed before the finally block clears
            // the connection pools and deletes the folder.
            using var backend = BackendService.OpenSqlite(Path.Combine(folder, "backend.db"), new BackendOptions { PasswordIterations = 1000 });
            await backend.Store.Write(w =>
            {
                w.InsertProfile(new ProfileRow("quiet-park", "Quiet", 0, 1, 0, 0, 0));
                w.InsertProfile(new ProfileRow("busy-park", "Busy", 0, 1, 0, 0, 0));
                for (var i = 0; i < Followers; i++)
                {
                    w.InsertProfile(new ProfileRow($"fan-{i:D5}", "", 0, 1, 0, 0, 0));
                    w.AddFollow($"fan-{i:D5}", "busy-park", i);
                }
                return true;
            });
            var tokens = new List<string>();
            for (var i = 0; i < Samples; i++)
            {
                // Each sample needs its own user, because a follow counts only if it changes
                // something; a reply without a token stops the run.
                var reply = await backend.Handle(new BackendRequest("authenticateAnonymous", $"{{\"anonymousId\":\"bench-follower-{i:D6}\"}}", null));
                tokens.Add(reply.SessionToken ?? throw new InvalidOperationException(reply.Json));
            }
            var quiet = await Median(backend, tokens, "quiet-park");
            var busy = await Median(backend, tokens, "busy-park");
            return
            [
                new("backend.follow_ms_at_0_followers", quiet, "ms"),
                new($"backend.follow_ms_at_{Followers}_followers", busy, "ms"),
            ];
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A file still held open only leaves the temporary folder behind; it does not lose the
            // figures.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    // Each sample follows and unfollows again, so the park keeps its number of followers.
    private static async Task<double> Median(BackendService backend, List<string> tokens, string park)
    {
        var times = new List<double>();
        foreach (var token in tokens)
        {
            var start = Stopwatch.GetTimestamp();
            var reply = await backend.Handle(new BackendRequest("runScript", $"{{\"scriptName\":\"Follow\",\"scriptData\":{{\"followee\":\"{park}\"}}}}", token));
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Checked after the clock is read. A follow that reports no change would have skipped
            // the work being measured, so it ends the run instead of lowering the median.
            if (!reply.IsSuccess || !(bool)JObject.Parse(reply.Json)["data"]!["response"]!["changed"]!) throw new InvalidOperationException(reply.Json);
            await backend.Handle(new BackendRequest("runScript", $"{{\"scriptName\":\"Unfollow\",\"scriptData\":{{\"followee\":\"{park}\"}}}}", token));
        }
        times.Sort();
        // With 200 samples this is index 100, the upper of the two middle values.
        return times[times.Count / 2];
    }
}
