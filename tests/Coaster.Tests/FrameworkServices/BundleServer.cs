using System.Net;
using Coaster.Engine;
using Coaster.Tests.Engine;

namespace Coaster.Tests.FrameworkServices;

/// <summary>
/// Our bundle server on 127.0.0.1: serves packed bundles and texts by path, counts requests and
/// their headers, and can hold a path half-sent or never answer it.
/// </summary>
internal sealed class BundleServer : IDisposable
{
    private readonly LoopbackServer _server;
    private readonly Dictionary<string, byte[]> _files = new();
    private readonly List<(string name, string value)> _headers = new();

    public BundleServer() => _server = new LoopbackServer(Handle);

    public string Url => _server.Url;
    /// <summary>Paths answered with the first half of the body, the rest once this is released.</summary>
    public Dictionary<string, TaskCompletionSource> HalfSent { get; } = new();
    public HashSet<string> Hanging { get; } = new();

    public static string SampleFolder(string name) => Path.Combine(AppContext.BaseDirectory, "content", "Samples", name);

    /// <summary>Serves the sample folder packed under another bundle name (each name is a different bundle).</summary>
    public BundleServer Serve(string path, string folder, string? bundleName = null)
    {
        lock (_files) _files[path] = BundlePacking.Pack(SampleFolder(folder), bundleName);
        return this;
    }

    public BundleServer Serve(string path, byte[] body)
    {
        lock (_files) _files[path] = body;
        return this;
    }

    public int Count(string path)
    {
        lock (_server.Requests) return _server.Requests.Count(r => r == "/" + path || r.StartsWith("/" + path + "?", StringComparison.Ordinal));
    }

    public int Total { get { lock (_server.Requests) return _server.Requests.Count; } }

    /// <summary>The values of one request header, one per request, in arrival order.</summary>
    public string[] Header(string name) { lock (_headers) return _headers.Where(h => h.name == name).Select(h => h.value).ToArray(); }

    private async Task Handle(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        lock (_headers)
            foreach (var h in new[] { "Cache-Control", "Pragma", "Expires" })
                _headers.Add((h, ctx.Request.Headers[h] ?? ""));
        if (Hanging.Contains(path))
        {
            await Task.Delay(TimeSpan.FromSeconds(20));
            return;
        }
        byte[]? body;
        lock (_files) _files.TryGetValue(path, out body);
        if (body is null)
        {
            await LoopbackServer.Write(ctx, 404, "not here");
            return;
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentLength64 = body.Length;
        if (HalfSent.TryGetValue(path, out var release))
        {
            int half = body.Length / 2;
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(0, half));
            await ctx.Response.OutputStream.FlushAsync();
            await release.Task.WaitAsync(TimeSpan.FromSeconds(20));
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(half));
            return;
        }
        await ctx.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        foreach (var r in HalfSent.Values) r.TrySetResult();
        _server.Dispose();
    }
}
