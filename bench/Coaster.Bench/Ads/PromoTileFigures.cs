/*
 * Measures how long twenty tiles take to load when they are enabled together, and the download
 * count that goes with it. Run starts one loopback picture server, calls Once seven times against
 * it and reports the median time. Once starts a new headless host, writes the feed into the static
 * Settings before QvApi.Init, wires the tiles while they are inactive, then activates them and
 * steps frames until the load count is reached. The server answers on thread-pool tasks while the
 * calling thread steps the host.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Ads;
using Coaster.Game.Framework;

namespace Coaster.Bench.Ads;

/// <summary>
/// Twenty cross-promotion tiles enabled in one frame over a feed of four 600 x 400 pictures from a loopback
/// server, headless: the picture downloads made and the milliseconds until the last tile's <c>OnLoaded</c>
/// (median of fresh processes, each with an empty picture cache).
/// </summary>
public class PromoTileFigures : IQuickFigures
{
    private const int Tiles = 20;
    private const int Pictures = 4;
    private const int Runs = 7;

    public IEnumerable<Figure> Run()
    {
        var bodies = Enumerable.Range(0, Pictures).Select(i => Png(600, 400, i)).ToArray();
        using var listener = Serve(bodies, out string prefix);
        var times = new List<double>();
        int downloads = 0;
        for (int run = 0; run < Runs; run++)
        {
            var (ms, made) = Once(prefix);
            times.Add(ms);
            // Overwritten on each pass, so the reported figure is the count read after the last
            // run, not a sum or a median.
            downloads = made;
        }
        times.Sort();
        yield return new Figure("promo.tiles_downloads", downloads, "downloads");
        // With seven sorted times this is index 3, the fourth, so one slow run cannot move the
        // figure much.
        yield return new Figure("promo.tiles_ms", times[Runs / 2], "ms");
    }

    private static (double Ms, int Downloads) Once(string prefix)
    {
        using var host = new HeadlessHost();
        Settings.onlineSettings["qv_promo_mode"] = "ordered";
        // Setting keys count from 1 and pictures from 0: qv_promo_1 points at p0.png and
        // qv_promo_4 at p3.png.
        for (int i = 0; i < Pictures; i++)
            Settings.onlineSettings["qv_promo_" + (i + 1)] = $"Ride {i},{prefix}p{i}.png,https://rides.example/{i}";
        QvApi.Init();
        host.Step(2);
        int loaded = 0;
        var tiles = new List<GameObject>();
        for (int i = 0; i < Tiles; i++)
        {
            var go = new GameObject("tile " + i);
            // Kept inactive until the image and the listener are set, so that enabling falls
            // inside the timed part and no load can finish uncounted.
            go.SetActive(false);
            RectTransform.Of(go);
            var image = go.AddComponent<Image>();
            go.AddComponent<CrossPromoTile>();
            var tile = go.AddComponent<UITileAd>();
            tile.imgTile = image;
            tile.OnLoaded.AddListener(() => loaded++);
            tiles.Add(go);
        }
        var watch = Stopwatch.StartNew();
        foreach (var go in tiles) go.SetActive(true);
        while (loaded < Tiles)
        {
            if (watch.Elapsed.TotalSeconds > 20) throw new TimeoutException($"only {loaded} tiles loaded");
            host.Step();
            // Sleeps only when no main-thread work is queued, which leaves the processor to the
            // downloads; the wait counts towards the measured time.
            if (host.Engine.MainThread.Pending == 0) Thread.Sleep(1);
        }
        return (watch.Elapsed.TotalMilliseconds, CrossPromoTile.Downloads);
    }

    // A picture with some detail, so decoding costs what a real one does.
    private static byte[] Png(int w, int h, int seed) =>
        Coaster.Tests.Ads.Promo.TestPng.Make(w, h, (x, y) => ((byte)(x + seed * 40), (byte)(y * 2), (byte)((x ^ y) + seed), 255));

    private static HttpListener Serve(byte[][] bodies, out string prefix)
    {
        // Port 0 lets the system pick a free port. The HttpListener prefix needs a definite
        // number, so the probe reads it and is stopped before the listener binds.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        prefix = $"http://127.0.0.1:{port}/";
        var listener = new HttpListener();
        listener.Prefixes.Add(prefix);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                HttpListenerContext ctx;
                // Disposing the listener at the end of Run makes the pending wait throw, and that
                // is what ends this loop.
                try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                _ = Task.Run(() =>
                {
                    try
                    {
                        string name = ctx.Request.Url?.AbsolutePath ?? "";
                        // Reads the single digit after "/p": "/p2.png" gives 2, while "/p7.png"
                        // gives 7 and is answered with 404 as there are only four bodies.
                        int i = name.Length > 2 && char.IsDigit(name[2]) ? name[2] - '0' : -1;
                        if (i < 0 || i >= bodies.Length) ctx.Response.StatusCode = 404;
                        else
                        {
                            ctx.Response.ContentType = "image/png";
                            ctx.Response.OutputStream.Write(bodies[i]);
                        }
                        ctx.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
                });
            }
        });
        return listener;
    }
}
