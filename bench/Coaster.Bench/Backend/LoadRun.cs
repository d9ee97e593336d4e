/*
 * Drives a request delegate from several client loops at once; each loop sends its next request
 * only after the last one ends. Measure runs the loops once unrecorded as warm-up, then again with
 * latencies, and merges the per-client lists into one sorted array for the percentiles.
 */
using System.Diagnostics;

namespace Coaster.Bench.Backend;

/// <summary>Runs one request shape from many concurrent clients for a fixed time and reports throughput and latency.</summary>
internal static class LoadRun
{
    public sealed record Result(double RequestsPerSecond, double P50Ms, double P99Ms, int Failures);

    public static async Task<Result> Measure(int clients, TimeSpan warmUp, TimeSpan duration, Func<int, Task<bool>> request)
    {
        await RunFor(clients, warmUp, request, null);
        var latencies = new List<double>[clients];
        for (var i = 0; i < clients; i++) latencies[i] = new List<double>(4096);
        var failures = 0;
        var watch = Stopwatch.StartNew();
        await RunFor(clients, duration, async c =>
        {
            var ok = await request(c);
            if (!ok) Interlocked.Increment(ref failures);
            return ok;
        }, latencies);
        // Real elapsed time is used because requests begun just before the deadline still finish
        // and are counted, as are failed ones.
        var elapsed = watch.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new Result(all.Length / elapsed, Percentile(all, 0.50), Percentile(all, 0.99), failures);
    }

    private static async Task RunFor(int clients, TimeSpan time, Func<int, Task<bool>> request, List<double>[]? latencies)
    {
        var end = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            while (Stopwatch.GetTimestamp() < end)
            {
                var start = Stopwatch.GetTimestamp();
                await request(c);
                // Each client adds only to its own list, so no lock is needed.
                latencies?[c].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })));
    }

    /// <summary>
    /// For 200 samples, p = 0.99 picks index 198; no samples give NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
