using System.Globalization;

namespace Coaster.Game.Platform;

/// <summary>
/// The install-attribution stand-in's record: every call in order, in memory and as one JSON line in
/// "attribution.jsonl" in the data folder.
/// </summary>
public sealed class AttributionRecorder(string folder)
{
    public const string FileName = "attribution.jsonl";

    private readonly List<string> _calls = new();

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Every call in order, e.g. "view:scene_loaded", "purchase:gems|0.99|USD|r1".</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The app id the configuration started the SDK with; null until it started.</summary>
    public string? StartedWithAppId { get; private set; }

    public void Start(string appId)
    {
        StartedWithAppId = appId;
        Record("start:" + appId, new { time = JsonLines.Now(), call = "start", appId });
    }

    public void ViewEvent(string name) => Record("view:" + name, new { time = JsonLines.Now(), call = "view", name });

    /// <summary>A shown ad, e.g. "adview:Interstitial|ironSource|0.01".</summary>
    public void AdViewEvent(string placement, string network, double price) =>
        Record(string.Create(CultureInfo.InvariantCulture, $"adview:{placement}|{network}|{price}"),
            new { time = JsonLines.Now(), call = "adview", placement, network, price });

    public void PurchaseEvent(string name, double price, string currency, string receipt) =>
        Record(string.Create(CultureInfo.InvariantCulture, $"purchase:{name}|{price}|{currency}|{receipt}"),
            new { time = JsonLines.Now(), call = "purchase", name, price, currency, receipt });

    private void Record(string call, object line)
    {
        _calls.Add(call);
        JsonLines.Append(FilePath, line);
    }
}
