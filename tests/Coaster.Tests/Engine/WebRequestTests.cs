/*
 * Tests the engine's WebRequest against a real HTTP server on the loopback address. LoopbackServer
 * accepts requests on pool threads and hands each to the function its test supplies, while the
 * test thread drives the engine's frames with RunUntilReal until the requests report that they are
 * done. The server must be running before a request is sent, as its port is known only then.
 * Limits, encodings, redirects, timeouts and the offline state are covered, and the last test
 * checks which addresses Application.OpenURL accepts.
 */
using System.Collections;
using System.Net;
using WebRequest = Coaster.Engine.WebRequest;
using System.Text;
using Coaster.Engine;

namespace Coaster.Tests.Engine;

/// <summary>A tiny HTTP server on a free loopback port, for tests only.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handle;

    /// <summary>
    /// Tries random ports until one can be bound. Attempts 0 to 19 swallow the failure and go round
    /// again; on attempt 20 the filter no longer matches and the exception reaches the test.
    /// </summary>
    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        for (int attempt = 0; ; attempt++)
        {
            int port = Random.Shared.Next(20000, 60000);
            // A listener that failed to start on a taken port is closed for good: each try gets a new one.
            _listener = new HttpListener();
            try
            {
                _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                _listener.Start();
                // Set once Start has succeeded, so Url names a port that is being listened on.
                Url = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
            }
        }
        // The loop runs on the thread pool and isn't awaited; closing the listener ends it.
        _ = Task.Run(Loop);
    }

    public string Url { get; } = "";
    /// <summary>
    /// Raw paths with their query, in order of arrival. Loop adds to it from a pool thread while
    /// holding a lock on the list itself.
    /// </summary>
    public List<string> Requests { get; } = new();

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Dispose closes the listener while this call is waiting, which makes it throw;
            // returning here is the normal way out.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            lock (Requests) Requests.Add(ctx.Request.RawUrl ?? "");
            // Handling runs in its own task, so a handler that hangs doesn't keep the next request
            // from being accepted. A client that leaves early makes the handler's writes fail,
            // which is ignored. The response is closed in the finally block, so a handler may set
            // just a status and headers and return.
            _ = Task.Run(async () =>
            {
                try { await _handle(ctx); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
                finally { try { ctx.Response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { } }
            });
        }
    }

    /// <summary>
    /// Sends the status and a UTF-8 body but leaves closing the response to Loop.
    /// </summary>
    public static async Task Write(HttpListenerContext ctx, int status, string body)
    {
        ctx.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        // Counts bytes, not characters, and is set before the first write because the headers go
        // out with it.
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        // Close alone: after a Stop, Close would bind the freed port again to remove it, and fail when another process took it.
        _listener.Close();
    }
}

public class WebRequestTests
{
    private sealed class Fetcher : Behaviour
    {
        public WebRequest? Request;
        /// <summary>
        /// Stays -1 until the coroutine resumes after the request, so FrameDone &gt; 0 means
        /// finished.
        /// </summary>
        public int FrameDone = -1;
        public IEnumerator Fetch(string url, string header)
        {
            // Assigned before the first yield, so the test can use Request as soon as
            // StartCoroutine returns.
            Request = WebRequest.Get(url);
            Request.SetRequestHeader("X-Test", header);
            yield return Request.SendWebRequest();
            FrameDone = Time.frameCount;
        }
    }

    [Fact]
    public void GetDeliversTextCodesAndHeadersOnTheMainThread()
    {
        using var server = new LoopbackServer(ctx => ctx.Request.Url!.AbsolutePath switch
        {
            "/hello" => LoopbackServer.Write(ctx, 200, "hi " + ctx.Request.Headers["X-Test"]),
            _ => LoopbackServer.Write(ctx, 404, "nope"),
        });
        using var host = new HeadlessHost();
        var f = new GameObject("f").AddComponent<Fetcher>();
        var g = new GameObject("g").AddComponent<Fetcher>();
        int mainThread = Environment.CurrentManagedThreadId;
        f.StartCoroutine(f.Fetch(server.Url + "hello", "abc"));
        g.StartCoroutine(g.Fetch(server.Url + "missing", ""));
        int completedOn = -1;
        // The coroutine has already sent this request; a second SendWebRequest gives an operation
        // to hang the callback on. The callback notes the thread it runs on.
        f.Request!.SendWebRequest().completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(f.Request.isDone);
        // Runs frames on this thread until both coroutines have resumed, which is how the results
        // get back to the main thread.
        Assert.True(host.RunUntilReal(() => f.FrameDone > 0 && g.FrameDone > 0));

        Assert.Equal(mainThread, completedOn);
        Assert.Equal((WebRequestResult.Success, 200L, "hi abc"), (f.Request.result, f.Request.responseCode, f.Request.text));
        Assert.Equal(1f, f.Request.downloadProgress);
        // A 404 is still an answer from the server, so it counts as an HTTP error and keeps its
        // response code.
        Assert.True(g.Request!.isHttpError);
        Assert.Equal(404, g.Request.responseCode);
    }

    [Fact]
    public void UnreachableTimedOutAndOfflineRequestsEndAsConnectionErrors()
    {
        // Holds its answer back for 5 s, well past the timeout set on the slow request.
        using var hang = new LoopbackServer(async ctx => await Task.Delay(5000));
        var network = new NetworkState();
        // Hands the host this NetworkState instance, so the test can switch it to offline later.
        using var host = new HeadlessHost(services: s => s.Add(network));
        // Nothing is expected to listen on port 1, so the connection is refused.
        var refused = WebRequest.Get("http://127.0.0.1:1/");
        refused.SendWebRequest();
        var slow = WebRequest.Get(hang.Url);
        slow.timeout = 1;
        slow.SendWebRequest();
        Assert.True(host.RunUntilReal(() => refused.isDone && slow.isDone));
        Assert.True(refused.isNetworkError);
        Assert.True(slow.isNetworkError);
        Assert.Equal("Request timeout", slow.error);

        network.Offline = true;
        // The server still listens at this address, so the failure must come from the offline
        // flag.
        var offline = WebRequest.Get(hang.Url);
        offline.SendWebRequest();
        host.Step(2);
        Assert.True(offline.isNetworkError);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
    }

    /// <summary>
    /// Packs the body the way the given Content-Encoding says. An empty coding writes it to ms
    /// unchanged, and the stream from the default arm stays unused.
    /// </summary>
    private static byte[] Encode(string coding, byte[] body)
    {
        var ms = new MemoryStream();
        // The compressor is disposed before ToArray because it writes its last bytes on disposal;
        // the true argument leaves ms open. HTTP's "deflate" means the zlib format, hence
        // ZLibStream.
        using (Stream s = coding switch
        {
            "gzip" => new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Fastest, true),
            "br" => new System.IO.Compression.BrotliStream(ms, System.IO.Compression.CompressionLevel.Fastest, true),
            "deflate" => new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, true),
            _ => new MemoryStream(),
        })
            if (coding.Length > 0) s.Write(body); else ms.Write(body);
        return ms.ToArray();
    }

    /// <summary>
    /// The limit is 1000 bytes, so 1000 must pass and 1001 must fail. "declared" chooses between a
    /// Content-Length header and a chunked body without one. A run of equal letters packs to far
    /// less than 1000 bytes, so the compressed cases of 1001 fail only if the decoded bytes are
    /// counted.
    /// </summary>
    [Theory]
    [InlineData("", true, 1000, true)]
    [InlineData("", true, 1001, false)]
    [InlineData("", false, 1000, true)]
    [InlineData("", false, 1001, false)]
    [InlineData("gzip", true, 1000, true)]
    [InlineData("gzip", false, 1001, false)]
    [InlineData("br", true, 1000, true)]
    [InlineData("br", true, 1001, false)]
    [InlineData("deflate", false, 1000, true)]
    [InlineData("deflate", true, 1001, false)]
    public void ABodyIsDecodedAndHeldToItsLimitInMemoryAndInAFile(string coding, bool declared, int size, bool within)
    {
        var body = Encoding.ASCII.GetBytes(new string('a', size));
        using var server = new LoopbackServer(async ctx =>
        {
            var wire = Encode(coding, body);
            ctx.Response.StatusCode = 200;
            if (coding.Length > 0) ctx.Response.AddHeader("Content-Encoding", coding);
            // The declared length is that of the encoded bytes, which for a compressed body says
            // nothing about its decoded size.
            if (declared) ctx.Response.ContentLength64 = wire.Length;
            else ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(wire);
        });
        using var host = new HeadlessHost();
        // The second argument is the body limit. The same URL is fetched once into memory and once
        // to a file, to hold both ways to the same rule.
        var inMemory = WebRequest.Get(server.Url, 1000);
        var toFile = WebRequest.Get(server.Url, 1000);
        toFile.downloadPath = Path.Combine(host.DataDir, "body.bin");
        inMemory.SendWebRequest();
        toFile.SendWebRequest();
        Assert.True(host.RunUntilReal(() => inMemory.isDone && toFile.isDone));

        foreach (var r in new[] { inMemory, toFile })
        {
            Assert.Equal(within ? WebRequestResult.Success : WebRequestResult.DataProcessingError, r.result);
            Assert.Equal(!within, r.bodyTooLarge);
        }
        // A body over the limit leaves no partial data behind, and a download to a file leaves
        // data empty even on success.
        Assert.Equal(within ? body : Array.Empty<byte>(), inMemory.data);
        Assert.Empty(toFile.data);
        Assert.Equal(within, File.Exists(toFile.downloadPath));
        // A plain body with a declared length is refused on that number alone. In the other
        // failing cases the excess shows only while reading, which gives the second message.
        if (within) Assert.Equal(body, File.ReadAllBytes(toFile.downloadPath));
        else Assert.StartsWith(declared && coding.Length == 0 ? "The server declares 1001 bytes" : "The response is larger than the limit of 1000 bytes", inMemory.error);
        // Neither success nor failure may leave a partly written file behind.
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.part"));
    }

    /// <summary>"/hop/N" redirects N more times, then to "/end"; "/to?X" redirects to X as it is written.</summary>
    private static Task Redirecting(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        // Echoes both headers so a test can see what survived the redirects; "-" stands for no
        // Authorization header.
        if (path == "/end") return LoopbackServer.Write(ctx, 200, "end " + (ctx.Request.Headers["Authorization"] ?? "-") + " " + ctx.Request.Headers["X-Test"]);
        ctx.Response.StatusCode = 302;
        if (path.StartsWith("/hop/", StringComparison.Ordinal))
        {
            // Skips the five characters of "/hop/" to read the number of redirects left.
            int left = int.Parse(path[5..], System.Globalization.CultureInfo.InvariantCulture);
            // The last hop uses a relative address, so the client must resolve it: "../end" seen
            // from "/hop/0" is "/end".
            ctx.Response.RedirectLocation = left == 0 ? "../end" : "/hop/" + (left - 1);
        }
        else ctx.Response.RedirectLocation = Uri.UnescapeDataString(ctx.Request.Url.Query.TrimStart('?')).Replace("PORT", ctx.Request.Url.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return Task.CompletedTask;
    }

    /// <summary>
    /// "hop/N" costs N + 1 redirects, as "/hop/0" redirects once more: hop/9 makes ten and passes,
    /// hop/10 makes eleven and fails. PORT in a target is replaced by the server's own port. A null
    /// body marks a case that must fail with the given error.
    /// </summary>
    [Theory]
    [InlineData("hop/0", "end - x")]
    [InlineData("hop/9", "end - x")]
    [InlineData("hop/10", null, "More than 10 redirects")]
    [InlineData("to?file:///etc/passwd", null, "Redirect to a file: address refused")]
    [InlineData("to?data:text/plain,hello", null, "Redirect to a data: address refused")]
    [InlineData("to?gopher://127.0.0.1:PORT/end", null, "Redirect to a gopher: address refused")]
    [InlineData("to?javascript:alert(1)", null, "Redirect to a javascript: address refused")]
    [InlineData("to?http://127.0.0.1:PORT/end", "end - x")]
    public void RedirectsAreFollowedToWebAddressesOnlyAndAtMostTenTimes(string path, string? body, string? error = null)
    {
        using var server = new LoopbackServer(Redirecting);
        using var host = new HeadlessHost();
        var request = WebRequest.Get(server.Url + path);
        request.SetRequestHeader("X-Test", "x");
        // Credentials are for the address asked, not for wherever it sends the request on.
        request.SetRequestHeader("Authorization", "Bearer secret");
        request.SendWebRequest();
        Assert.True(host.RunUntilReal(() => request.isDone, 20));
        if (body is not null)
        {
            // The expected "end - x" shows that Authorization was dropped on the way, even on the
            // same host, while X-Test was kept.
            Assert.Equal((WebRequestResult.Success, 200L, body), (request.result, request.responseCode, request.text));
            return;
        }
        Assert.Equal((WebRequestResult.ConnectionError, error), (request.result, request.error));
        // The gopher case points at this very server, so an "/end" in the list would show that a
        // refused redirect was followed after all.
        Assert.DoesNotContain(server.Requests, r => r.StartsWith("/end", StringComparison.Ordinal));
    }

    [Fact]
    public void TextLeavesOutAByteOrderMark()
    {
        using var server = new LoopbackServer(async ctx =>
        {
            // The first three bytes are the UTF-8 byte order mark. text must drop it, while data
            // keeps the 5 bytes as they were sent.
            byte[] body = [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k'];
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
        });
        using var host = new HeadlessHost();
        var request = WebRequest.Get(server.Url);
        request.SendWebRequest();
        Assert.True(host.RunUntilReal(() => request.isDone, 20));
        Assert.Equal("ok", request.text);
        Assert.Equal(5, request.data.Length);
    }

    /// <summary>
    /// Web and mail schemes pass and others are refused, including an app scheme such as market:,
    /// so a new scheme has to be allowed on purpose.
    /// </summary>
    [Theory]
    [InlineData("https://example.invalid/page", true)]
    [InlineData("mailto:help@example.invalid", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    public void OnlyWebAndMailAddressesAreOpened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened, Application.OpenURL(url));
        // Checks what reached the platform as well, so the return value can't claim something that
        // didn't happen.
        Assert.Equal(opened, host.Engine.Platform.OpenedUrls.Contains(url));
    }
}
