using System.Diagnostics;
using Coaster.Backend;
using Coaster.Game.Online;

namespace Coaster.Bench.Online;

/// <summary>
/// What the rewards scene asks of the ride service for a park of ten published rides with their counters, on the
/// embedded backend: a gathering, then the ten rides' claims one after another, each waiting for its answer as the
/// claim panel does. The backend's clock moves an hour between rounds, so each gathering sets a fresh allowance.
/// Goal: under 300 ms.
/// </summary>
public sealed class EconomyFigures : IQuickFigures
{
    private const int Rides = 10;
    private const int Rounds = 20;

    public IEnumerable<Figure> Run()
    {
        var clock = new EarningsFigures.MovedClock();
        var times = new List<double>();
        using (var player = new SignedInPlayer("coaster-bench-economy-", new BackendOptions { PasswordIterations = 1000, Clock = clock, SessionIdleSeconds = 100_000_000 }, filePreferences: true))
        {
            var host = player.Host;
            EarningsFigures.Seed(player.Backend.Backend.Store, qvCloud.CloudUserId(), Rides).GetAwaiter().GetResult();
            for (int i = 0; i < Rounds + 3; i++)
            {
                clock.Offset += TimeSpan.FromMinutes(61);
                var watch = Stopwatch.StartNew();
                WUXO_EARNINGS_LIST? list = null;
                WUXO.GatherEarning(l => list = l, e => throw new InvalidOperationException(e.ToString()));
                host.RunUntilReal(() => list is not null, 30);
                if (list is null || list.rewards.Count != Rides) throw new InvalidOperationException("expected " + Rides + " earnings, got " + list?.rewards.Count);
                foreach (var earning in list.rewards)
                {
                    bool answered = false;
                    WUXO.ClaimEarning(earning, _ => answered = true, e => throw new InvalidOperationException("claim refused: " + e));
                    host.RunUntilReal(() => answered, 30);
                    if (!answered) throw new InvalidOperationException("a claim had no answer");
                }
                watch.Stop();
                if (i >= 3) times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        return
        [
            new("economy.gather_claim_10.p50", EarningsFigures.Percentile(times, 0.5), "ms"),
            new("economy.gather_claim_10.p99", EarningsFigures.Percentile(times, 0.99), "ms"),
        ];
    }
}
