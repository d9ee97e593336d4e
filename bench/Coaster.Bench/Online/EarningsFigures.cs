using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Storage;
using Coaster.Game.Online;

namespace Coaster.Bench.Online;

/// <summary>
/// `WUXO.GatherEarning` for a player with 100 published, listed rides and their counters, on the embedded backend:
/// from the call until the list is answered and the server has stamped the gathering and set its allowance (the
/// backend's clock moves an hour between rounds, so every round recomputes it). Goal: p50 under 100 ms.
/// </summary>
public sealed class EarningsFigures : IQuickFigures
{
    private const int Rides = 100;
    private const int Rounds = 60;

    /// <summary>The backend's clock, moved on by the benchmark between rounds.</summary>
    internal sealed class MovedClock : TimeProvider
    {
        public TimeSpan Offset;
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
    }

    public IEnumerable<Figure> Run()
    {
        var clock = new MovedClock();
        var times = new List<double>();
        using (var player = new SignedInPlayer("coaster-bench-earnings-", new BackendOptions { PasswordIterations = 1000, Clock = clock, SessionIdleSeconds = 100_000_000 },
            serve: backend => new SwitchableTransport(backend), filePreferences: true))
        {
            var host = player.Host;
            var transport = (SwitchableTransport)player.Transport;
            Seed(player.Backend.Backend.Store, qvCloud.CloudUserId(), Rides).GetAwaiter().GetResult();
            for (int i = 0; i < Rounds + 5; i++)
            {
                clock.Offset += TimeSpan.FromMinutes(61);
                int before = transport.Answered;
                int count = -1;
                var watch = Stopwatch.StartNew();
                WUXO.GatherEarning(l => count = l.rewards.Count, e => throw new InvalidOperationException(e.ToString()));
                // the listing, then the top-rides removal
                host.RunUntilReal(() => count >= 0 && transport.Answered >= before + 2);
                watch.Stop();
                if (count != Rides) throw new InvalidOperationException("expected " + Rides + " earnings, got " + count);
                if (i >= 5) times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        return
        [
            new("wuxo.gather_earning_100_rides.p50", Percentile(times, 0.5), "ms"),
            new("wuxo.gather_earning_100_rides.p99", Percentile(times, 0.99), "ms"),
        ];
    }

    // Published rides with 2 KB documents, each with a counter entity as the server keeps it.
    internal static Task Seed(IBackendStore store, string owner, int rides) => store.Write(w =>
    {
        var document = "{\"pieces\":[" + string.Join(",", Enumerable.Range(0, 60).Select(i => "{\"t\":\"straight\",\"len\":4.0,\"pitch\":" + i % 7 + "}")) + "]}";
        for (int i = 0; i < rides; i++)
        {
            var id = Guid.NewGuid().ToString();
            var ride = new WUXO_RIDE_DATA { rideDataId = id, name = "Ride " + i, jsonData = document, listed = true, owner = owner, rideValue = 500 + i, commitedViewsTotal = i };
            w.InsertEntity(new EntityRow(id, "wuxRide", null, owner, 1, ride.ExportJson(), i, i));
            var counters = $"{{\"rideDataId\":\"{id}\",\"viewsTotal\":{i * 3},\"viewsFav\":{i},\"favs\":{i / 2}}}";
            w.InsertEntity(new EntityRow(Guid.NewGuid().ToString(), "wuxRTStats", id, owner, 1, counters, i, i));
        }
        return true;
    });

    internal static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
