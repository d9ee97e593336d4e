using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Tests.Ads.Promo;

/// <summary>
/// The framework started on the headless host with the test's online variables in place, so the
/// cross-promotion feed fills from them as it does at start-up.
/// </summary>
internal sealed class PromoWorld : IDisposable
{
    public PromoWorld(IEnumerable<(string Name, string Value)>? vars = null, PlatformServices? platform = null, Action<ServiceRegistry>? services = null)
    {
        Host = new HeadlessHost(platform: platform, services: services);
        Analytics = Host.Engine.Services.AddIfMissing(() => new AnalyticsRecorder(Host.DataDir));
        foreach (var (name, value) in vars ?? []) Settings.onlineSettings[name] = value;
        QvApi.Init();
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public AnalyticsRecorder Analytics { get; }
    public PlatformServices Platform => Host.Engine.Platform;

    public List<AnalyticsEvent> EventsNamed(string name) => Analytics.Events.Where(e => e.Name == name).ToList();

    public IEnumerable<string> Warnings => Host.Log.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    /// <summary>Steps until the condition holds, waiting for the loopback server meanwhile.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 10) =>
        Assert.True(Host.RunUntilReal(condition, seconds), what + " never came: " + string.Join(" / ", Host.Log.Select(l => l.Message)));

    public static List<CrossPromoEntry> Feed => CrossPromoData.entries;

    public void Dispose() => Host.Dispose();
}
