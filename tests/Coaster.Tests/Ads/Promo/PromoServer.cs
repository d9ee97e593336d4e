/*
 * Serves canned answers over loopback HTTP so tests can watch real requests. Serve accepts
 * connections in a loop and hands each to Reply on its own task; Reply records the hit, waits on
 * the path's gate if there is one, then answers from the routes, the folder or with a 404. Routes,
 * gates and hits are shared between the test's thread and those tasks, hence the concurrent
 * dictionaries and the lock on the hit list. Paths are compared in the form Key gives them.
 */
using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Coaster.Tests.Ads.Promo;

/// <summary>
/// The test's own HTTP server on 127.0.0.1 for the feed, the tile pictures and the cross-promotion service:
/// answers by path (or from a folder), records each request with its headers, and can hold a path's answers back.
/// </summary>
internal sealed class PromoServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, string Type);
    public sealed record Hit(string Path, string Query, NameValueCollection Headers);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Answer> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ManualResetEventSlim> _gates = new(StringComparer.Ordinal);
    private readonly List<Hit> _hits = new();
    private readonly string? _folder;

    public PromoServer(string? folder = null)
    {
        _folder = folder;
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 first lets
        // the system pick a free one.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public void Text(string path, string body, int status = 200, string type = "application/json") =>
        _routes[Key(path)] = new Answer(status, Encoding.UTF8.GetBytes(body), type);

    public void Bytes(string path, byte[] body, string type = "image/png") => _routes[Key(path)] = new Answer(200, body, type);

    /// <summary>Holds every answer of the path until the gate is set.</summary>
    public ManualResetEventSlim Hold(string path) => _gates.GetOrAdd(Key(path), _ => new ManualResetEventSlim(false));

    public IReadOnlyList<Hit> Hits
    {
        // Returns a copy made under the lock, so a caller can enumerate it while further requests
        // are being recorded.
        get { lock (_hits) return _hits.ToList(); }
    }

    public List<Hit> HitsOf(string path) => Hits.Where(h => h.Path == Key(path)).ToList();

    /// <summary>
    /// Gives "p.png" and "/p.png" the same key, "/p.png", which is the form of a request's
    /// AbsolutePath.
    /// </summary>
    private static string Key(string path) => "/" + path.TrimStart('/');

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending accept throw, and that is how this loop
                // ends on Dispose.
                return;
            }
            // Replies run apart from the accept loop, so a held path does not stop other paths
            // from being answered.
            _ = Task.Run(() => Reply(context));
        }
    }

    private void Reply(HttpListenerContext context)
    {
        string path = context.Request.Url?.AbsolutePath ?? "/";
        // The hit is recorded before the gate is waited on, so a test can see that a request has
        // arrived while its answer is still held.
        lock (_hits) _hits.Add(new Hit(path, context.Request.Url?.Query ?? "", new NameValueCollection(context.Request.Headers)));
        try
        {
            if (_gates.TryGetValue(path, out var gate)) gate.Wait(_stop.Token);
            // A registered route wins over a file in the folder, and it is looked up after the
            // wait, so a route changed while the path was held takes effect.
            var answer = _routes.TryGetValue(path, out var a) ? a : FromFolder(path);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = answer.Type;
            context.Response.OutputStream.Write(answer.Body);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }

    private Answer FromFolder(string path)
    {
        if (_folder is not null)
        {
            var file = Path.GetFullPath(Path.Combine(_folder, path.TrimStart('/')));
            if (file.StartsWith(Path.GetFullPath(_folder), StringComparison.Ordinal) && File.Exists(file))
                return new Answer(200, File.ReadAllBytes(file), "application/octet-stream");
        }
        return new Answer(404, Encoding.UTF8.GetBytes("not found"), "text/plain");
    }

    public void Dispose()
    {
        // Cancelling first releases replies waiting at a gate, whose cancellation Reply swallows,
        // and stops the loop from accepting again.
        _stop.Cancel();
        try { _listener.Close(); } catch (ObjectDisposedException) { }
        foreach (var gate in _gates.Values) gate.Set();
        _stop.Dispose();
    }
}
