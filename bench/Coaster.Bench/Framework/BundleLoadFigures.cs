/*
 * Packs 20 MB of noise into a bundle, serves it from a loopback listener and times two loads of
 * the same name. The loads differ only in what the first leaves behind, so their order decides
 * which figure is the download and which the cached one. The server address and cache version are
 * set on the build profile before either load. Load steps the host's frames until a callback
 * reports, while a background task answers the requests.
 */
using System.Diagnostics;
using System.Net;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Bench.Framework;

/// <summary>
/// A 20 MB bundle loaded by name from a server on 127.0.0.1 through the framework's facade: the
/// first load downloads and stores it, the second opens the version cache.
/// </summary>
public class BundleLoadFigures : IQuickFigures
{
    private const int Megabytes = 20;

    public IEnumerable<Figure> Run()
    {
        var source = Directory.CreateTempSubdirectory("bench-bundle-").FullName;
        Directory.CreateDirectory(Path.Combine(source, "sounds"));
        var noise = new byte[Megabytes * 1024 * 1024];
        // Random bytes barely compress, so the bundle stays near 20 MB however it is packed, and
        // the fixed seed repeats the same content in each run.
        new Random(7).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(source, "sounds", "noise.wav"), noise);
        byte[] bundle = BundlePacking.Pack(source, "bench-noise");
        Directory.Delete(source, true);
        // The rates use the packed size, not the size of the noise that went in.
        double mb = bundle.Length / (1024.0 * 1024.0);

        using var listener = Serve(bundle, out string prefix);
        using var host = new HeadlessHost();
        QvApi.Init();
        QvApi.Settings.BuildProfile.assetBundleServerURL = prefix;
        QvApi.Settings.BuildProfile.cacheWithVersion = 7;

        double download = Load(host);
        double cached = Load(host);
        yield return new Figure("framework.bundle_20mb_download", download * 1000, "ms");
        yield return new Figure("framework.bundle_20mb_download_rate", mb / download, "MB/s");
        yield return new Figure("framework.bundle_20mb_cached", cached * 1000, "ms");
        yield return new Figure("framework.bundle_20mb_cached_rate", mb / cached, "MB/s");
        // Load returns seconds: for a 20 MB bundle, 0.2 s and then 0.05 s would give 100 MB/s, 400
        // MB/s and a speedup of 4.
        yield return new Figure("framework.bundle_20mb_cached_speedup", download / cached, "x");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static double Load(HeadlessHost host)
    {
        AssetBundle? loaded = null;
        string? error = null;
        var watch = Stopwatch.StartNew();
        qvAssetBundles.LoadRemoteBundle("noise.bundle", b => loaded = b, e => error = e);
        // Either callback ends the wait, so a reported error throws at once instead of running out
        // the 60; a timeout throws too, with no error text.
        if (!host.RunUntilReal(() => loaded is not null || error is not null, 60) || loaded is null)
            throw new InvalidOperationException("bundle not loaded: " + error);
        // The time is read before the unload and the extra frame, which keeps both out of the
        // figure.
        double seconds = watch.Elapsed.TotalSeconds;
        loaded.Unload(true);
        host.Step();
        return seconds;
    }

    private static HttpListener Serve(byte[] body, out string prefix)
    {
        var listener = new HttpListener();
        int port = 0;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            // Ports run from 20000 to 59999, as the upper bound is exclusive; a port that cannot
            // be opened throws and leads to another draw.
            port = Random.Shared.Next(20000, 60000);
            try
            {
                listener.Prefixes.Clear();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                listener.Start();
                break;
            }
            catch (HttpListenerException) { }
        }
        prefix = $"http://127.0.0.1:{port}/";
        // Requests are answered off the calling thread, one at a time and with the same body
        // whatever the path. Disposing the listener makes the pending wait throw, which ends the
        // task.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                try
                {
                    ctx.Response.StatusCode = 200;
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            }
        });
        return listener;
    }
}
