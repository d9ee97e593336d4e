using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Platform;

/// <summary>
/// Our stand-in for the engine's analytics service: each custom event becomes one JSON line in
/// "analytics.jsonl" in the data folder, and stays in memory for the process (tests read it).
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static List<AnalyticsEvent> s_events = new();

    [ResetOnNewProcess]
    internal static void ResetProcess() => s_events = new List<AnalyticsEvent>();

    public static IReadOnlyList<AnalyticsEvent> Events => s_events;

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void CustomEvent(string name, IDictionary<string, object> data)
    {
        // A copy: callers may reuse their map.
        var copy = new Dictionary<string, object>(data);
        s_events.Add(new AnalyticsEvent(name, copy));
        var line = JsonConvert.SerializeObject(new { time = DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture), name, data = copy });
        try
        {
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[quorvex] analytics event not written: {e.Message}");
        }
    }
}
