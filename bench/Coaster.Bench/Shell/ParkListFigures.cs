using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Transport;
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
        var folder = Directory.CreateTempSubdirectory("coaster-bench-parks-").FullName;
        var times = new List<double>();
        using (var host = new HeadlessHost(Path.Combine(folder, "device"), platform: new PlatformServices { ScreenWidth = 1280, ScreenHeight = 720 },
            services: s => s.Add<IBackendTransport>(new InProcessTransport(Path.Combine(folder, "backend"), new BackendOptions { PasswordIterations = 1000 }))))
        {
            bool signedIn = false;
            WUXO.SignIn(() => signedIn = true, e => throw new InvalidOperationException(e.ToString()));
            host.RunUntilReal(() => signedIn);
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
        try { Directory.Delete(folder, true); } catch (IOException) { }
        times.Sort();
        return
        [
            new("parks.load_100", times[times.Count / 2], "ms"),
            new("parks.load_100.p95", times[times.Count * 95 / 100], "ms"),
        ];
    }
}
