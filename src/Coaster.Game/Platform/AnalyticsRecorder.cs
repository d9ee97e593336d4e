namespace Coaster.Game.Platform;

/// <summary>
/// The analytics stand-in's record: each custom event becomes one JSON line in "analytics.jsonl" in
/// <see cref="Folder"/>, and the latest ones stay in memory (tests read them).
/// </summary>
public sealed class AnalyticsRecorder(string folder, int kept = AnalyticsRecorder.DefaultKept)
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Events kept in memory; the file keeps every one.</summary>
    public const int DefaultKept = 1000;

    private readonly Queue<AnalyticsEvent> _events = new();

    public string Folder { get; } = folder;
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events.ToArray();

    public void Record(string name, IDictionary<string, object> data)
    {
        // A copy: callers may reuse their map.
        var copy = new Dictionary<string, object>(data);
        _events.Enqueue(new AnalyticsEvent(name, copy));
        while (_events.Count > Math.Max(0, kept)) _events.Dequeue();
        JsonLines.Append(FilePath, new { time = JsonLines.Now(), name, data = copy });
    }
}
