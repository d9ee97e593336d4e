/*
 * Compares the cost of one leaderboard page on the wire with the same page fetched through the
 * game client. A loopback server with its database in a temporary folder is filled first; raw
 * transport calls are timed next, then WUXO.GetRidesTop with the host stepping frames until its
 * callback. Both use the same server but separate sessions, so the gap between the two sets of
 * figures is roughly what the client and its frame stepping add. Seeding and sign-in are finished
 * before any timing starts.
 */
using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Storage;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Server;

namespace Coaster.Bench.Online;

/// <summary>
/// `WUXO.GetRidesTop` end to end, as the menu calls it: one game client over loopback HTTP, signed in before, against a
/// server whose "wuxTopRides" holds 100,000 rides; from the call to the list in the callback, headless frames stepped.
/// Goal: p99 under 30 ms.
/// </summary>
public sealed class RideListHttpFigures : IQuickFigures
{
    private const int BoardSize = 100_000;
    private const int Rounds = 300;

    /// <summary>
    /// Blocks until the whole measurement is done, so a failure in any round throws here and no
    /// partial figures are returned.
    /// </summary>
    public IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var folder = Directory.CreateTempSubdirectory("coaster-bench-ridelist-").FullName;
        var times = new List<double>();
        var wire = new List<double>();
        try
        {
            // Port 0 lets the system pick a free port, which is why clients use server.Address.
            // The server is disposed at the end of this block, before the finally deletes the
            // folder holding its database.
            await using (var server = await BackendServer.StartAsync(new ServerSettings("http://127.0.0.1:0", Path.Combine(folder, "server.db"), null, new BackendOptions())))
            {
                await Seed(server.Backend.Store);
                using var host = new HeadlessHost(Path.Combine(folder, "device"), filePreferences: true,
                    services: s => s.Add<IBackendTransport>(new HttpTransport(server.Address)));
                Wait(host, done => WUXO.SignIn(done, _ => throw new InvalidOperationException("sign-in failed")));
                // The same page on the wire alone, with a session of its own: what the backend and HTTP take of the figure.
                using (var raw = new HttpTransport(server.Address))
                {
                    var token = (await raw.Call("authenticateAnonymous", "{\"anonymousId\":\"bench-wire-device-0001\"}", null)).SessionToken;
                    // The first 20 of 320 calls are checked but not recorded, which leaves 300
                    // samples; the client loop below does the same.
                    for (int i = 0; i < Rounds + 20; i++)
                    {
                        var watch = Stopwatch.StartNew();
                        var reply = await raw.Call("getLeaderboardPage", "{\"leaderboardId\":\"wuxTopRides\",\"startIndex\":0,\"endIndex\":100}", token);
                        watch.Stop();
                        if (!reply.IsSuccess) throw new InvalidOperationException(reply.Json);
                        if (i >= 20) wire.Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
                for (int i = 0; i < Rounds + 20; i++)
                {
                    // -1 means no answer yet, so an empty list still ends the wait and then fails
                    // the count check.
                    int count = -1;
                    var watch = Stopwatch.StartNew();
                    WUXO.GetRidesTop(l => count = l.rides.Count, e => throw new InvalidOperationException(e.ToString()));
                    host.RunUntilReal(() => count >= 0);
                    watch.Stop();
                    // Indexes 0 to 100 are both included, hence 101 rides and not 100.
                    if (count != 101) throw new InvalidOperationException("expected 101 rides, got " + count);
                    if (i >= 20) times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that it neither loses the figures
            // nor hides an exception from the measurement.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return
        [
            new("wuxo.rides_top_http_100k.p50", Percentile(times, 0.5), "ms"),
            new("wuxo.rides_top_http_100k.p99", Percentile(times, 0.99), "ms"),
            new("wuxo.rides_top_http_100k.wire_p50", Percentile(wire, 0.5), "ms"),
            new("wuxo.rides_top_http_100k.wire_p99", Percentile(wire, 0.99), "ms"),
        ];
    }

    // 100,000 players with one listed ride each.
    private static Task Seed(IBackendStore store)
    {
        // The fixed seed gives the same scores, from 1 to 999,999, in each run; the ride ids are
        // still new each time.
        var random = new Random(11);
        return Coaster.Bench.Backend.BoardPlayers.Seed(store, BoardSize, (w, i, id) =>
        {
            var ride = new WUXO_RIDE_REF { rideDataId = Guid.NewGuid().ToString(), name = $"Ride {i}", contentTags = ["_stock"] };
            w.UpsertLeaderboardEntry("wuxTopRides", id, random.Next(1, 1_000_000), ride.ExportJson(), i);
        });
    }

    /// <summary>
    /// Turns a callback-style call into a blocking one: the call is handed an action that sets the
    /// flag, and frames are stepped until it is set or the limit of 30 passes.
    /// </summary>
    private static void Wait(HeadlessHost host, Action<Action> call)
    {
        bool done = false;
        call(() => done = true);
        if (!host.RunUntilReal(() => done, 30)) throw new TimeoutException();
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        // For 300 samples p50 takes index 150 and p99 index 297, leaving two slower ones above it.
        // The Min matters at p = 1, where the product would be 300, one past the end.
        return sorted.Length == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
