using System.Globalization;

namespace Coaster.Engine;

/// <summary>Frame durations of a run, summarised in one line people and scripts can read.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new();
    private readonly List<double> _intervals = new();

    private readonly List<(string scene, double ms)> _loads = new();

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>A scene load: from the start of the frame that built it to the end of that frame, its first drawn.</summary>
    public void AddSceneLoad(string scene, double milliseconds) => _loads.Add((scene, milliseconds));
    public IReadOnlyList<(string scene, double ms)> SceneLoads => _loads;

    /// <summary>One line per scene load, in load order.</summary>
    public IEnumerable<string> SceneLoadLines() =>
        _loads.Select(l => string.Format(CultureInfo.InvariantCulture, "scene={0} load_to_first_frame_ms={1:0.###}", l.scene, l.ms));
    /// <summary>Time from one frame's start to the next's: with a capped frame rate, more than the work.</summary>
    public void AddInterval(double milliseconds) => _intervals.Add(milliseconds);
    public int Count => _ms.Count;

    public double Percentile(double p) => Percentile(_ms, p);
    public double IntervalPercentile(double p) => Percentile(_intervals, p);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(x => x).ToArray();
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "frames={0} mean_ms={1:0.###} p50_ms={2:0.###} p99_ms={3:0.###} interval_p50_ms={4:0.###}", _ms.Count, Mean, Percentile(50), Percentile(99), IntervalPercentile(50));
}
