using System.Diagnostics;
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;

namespace Coaster.Bench.Ads;

/// <summary>
/// What the ad policy adds to a scene change: <see cref="AdService.LoadScene"/> with ads on and no
/// ad ready against a plain <see cref="SceneManager.LoadScene(string, LoadSceneMode)"/> of the same
/// small scene, headless; only the call is timed, the load's frame runs outside the watch.
/// </summary>
public class AdPolicyFigures : IQuickFigures
{
    private const int Changes = 2000;

    public IEnumerable<Figure> Run()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new SmallScene("bench-a"));
        SceneManager.Register(new SmallScene("bench-b"));
        QvApi.Init();
        host.Step(3);
        if (!AdService.AreAdsEnabled() || QvApi.Ads.HasAd()) throw new InvalidOperationException("ads should be on with no ad ready");

        // Warm both roads first.
        Time(host, 200, name => SceneManager.LoadScene(name));
        Time(host, 200, name => AdService.LoadScene(name, true));
        double plain = Time(host, Changes, name => SceneManager.LoadScene(name));
        double policy = Time(host, Changes, name => AdService.LoadScene(name, true));
        yield return new Figure("ads.policy_overhead", (policy - plain) * 1e6, "us");
        yield return new Figure("ads.policy_scene_change", policy * 1e6, "us");
    }

    private static double Time(HeadlessHost host, int n, Action<string> change)
    {
        var samples = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            long start = Stopwatch.GetTimestamp();
            change(i % 2 == 0 ? "bench-a" : "bench-b");
            samples.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            host.Step();
        }
        samples.Sort();
        return samples[n / 2];
    }

    private sealed class SmallScene(string name) : SceneBuilder
    {
        public override string Name => name;

        public override void Build()
        {
            for (int i = 0; i < 5; i++) new GameObject("thing " + i);
        }
    }
}
