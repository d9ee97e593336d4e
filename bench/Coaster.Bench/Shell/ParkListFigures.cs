using System.Diagnostics;
using Coaster.Bench.Online;
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Shell;

namespace Coaster.Bench.Shell;

/// <summary>
/// The "explore" scene's park list filled with 100 park tiles (clones of its template, each attached to its park)
/// and the next frame, which lays them out (the last list's tiles replaced); headless, signed in on the embedded backend. Goal: under 20 ms.
/// </summary>
public sealed class ParkListFigures : IQuickFigures
{
    private const int Parks = 100;
    private const int Rounds = 40;

    public IEnumerable<Figure> Run()
    {
        var times = new List<double>();
        using (var player = new SignedInPlayer("coaster-bench-parks-", platform: new PlatformServices { ScreenWidth = 1280, ScreenHeight = 720 }))
        {
            var host = player.Host;
            SceneManager.Register(new ExploreScene());
            SceneManager.LoadScene(Coaster.Game.SceneNames.Explore);
            host.Step(5);
            var lists = EngineObject.FindObjectOfType<UIParkRideList>() ?? throw new InvalidOperationException("no park list");
            var parks = new WUXO_PARK_LIST
            {
                parks = Enumerable.Range(1, Parks).Select(i => new WUXO_PARK
                {
                    parkName = "Park number " + i, userId = "park-" + i, stats_rank = i, stats_score = 100_000 - i * 37, stats_followers = i % 3 == 0 ? i : -1,
                }).ToList(),
            };
            for (int i = 0; i < Rounds + 5; i++)
            {
                var watch = Stopwatch.StartNew();
                lists.LoadParks(parks);
                host.Step();
                watch.Stop();
                if (i >= 5) times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // Each round also replaced the last round's tiles, as a new search or tab does.
            int tiles = EngineObject.FindObjectsOfType<UIParkTile>(includeInactive: true).Length;
            if (tiles != Parks + 1) throw new InvalidOperationException("expected the template and " + Parks + " tiles, found " + tiles);
        }
        times.Sort();
        return
        [
            new("parks.load_100", times[times.Count / 2], "ms"),
            new("parks.load_100.p95", times[times.Count * 95 / 100], "ms"),
        ];
    }
}
