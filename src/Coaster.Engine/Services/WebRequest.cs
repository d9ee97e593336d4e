using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;

namespace Coaster.Engine;

public enum WebRequestResult { InProgress = 0, Success = 1, ConnectionError = 2, ProtocolError = 3, DataProcessingError = 4 }

/// <summary>
/// An HTTP GET for text or bytes. The transfer runs in the background; its result reaches the game
/// on the main thread at the start of a later frame, so routines poll it or yield the send operation.
/// Every body has a byte limit, checked on the declared length and while it streams (after any
/// content decoding); past it the request fails and what was read is dropped. A file address is
/// read only inside the game's content folder; a missing file is a connection error. Redirects are
/// followed to http and https addresses only, at most <see cref="MaxRedirects"/> of them, and never
/// from https down to http; any other redirect fails the request at once. Whatever goes wrong in the
/// transfer, the request ends with an error naming the cause.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The limit of a request whose caller chose none.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;
    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 10;

    // Decoding is ours, not the handler's, so a decoded body is counted against the limit as it grows.
    // Redirects are ours too: the handler's own would throw outside any answer on a file: or data: target.
    private static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private AsyncOperation? _op;
    private long _received;
    private long _expected = -1;
    private volatile bool _aborted;

    public WebRequest(string url) => this.url = url;

    public static WebRequest Get(string url) => new(url);

    /// <summary>A GET whose body may hold at most <paramref name="maxBytes"/> bytes.</summary>
    public static WebRequest Get(string url, long maxBytes) => new(url) { maxBytes = maxBytes };

    public string url { get; }
    public string method => "GET";
    /// <summary>Seconds before the request gives up as a connection error; 0 means the engine default.</summary>
    public int timeout { get; set; }
    /// <summary>The largest body accepted, after content decoding; set before sending.</summary>
    public long maxBytes { get; set; } = DefaultMaxBytes;
    /// <summary>When set before sending, the body streams to this file instead of memory (and <see cref="data"/> stays empty); a failed transfer leaves no file.</summary>
    public string? downloadPath { get; set; }
    /// <summary>
    /// When set before sending, a successful answer's body goes to this receiver piece by piece as it arrives (on
    /// the transfer's thread, which waits for it) instead of into <see cref="data"/>; the time limit then covers
    /// only the wait for the answer, so an endless stream is read for as long as the caller keeps it.
    /// </summary>
    public Func<ReadOnlyMemory<byte>, CancellationToken, ValueTask>? bodyReceiver { get; set; }
    /// <summary>True when the request failed because its body was over <see cref="maxBytes"/>.</summary>
    public bool bodyTooLarge { get; private set; }
    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; }
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public bool isNetworkError => result == WebRequestResult.ConnectionError;
    public bool isHttpError => result == WebRequestResult.ProtocolError;
    public byte[] data { get; private set; } = Array.Empty<byte>();
    /// <summary>The body as UTF-8 text; a leading byte-order mark is not part of it.</summary>
    public string text => data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])
        ? System.Text.Encoding.UTF8.GetString(data, 3, data.Length - 3)
        : System.Text.Encoding.UTF8.GetString(data);
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref _received);
    public IReadOnlyDictionary<string, string> responseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Share of the body received, 0..1 (0 while the size is unknown, 1 when done).</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / expected, 0f, 1f) : 0f;
        }
    }

    public void SetRequestHeader(string name, string value) => _headers[name] = value;
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the transfer once; the operation completes on the main thread.</summary>
    public AsyncOperation SendWebRequest()
    {
        if (_op is not null) return _op;
        _op = new AsyncOperation();
        var engine = Engine.Current;
        bool parsed = Uri.TryCreate(url, UriKind.Absolute, out var uri);
        // The shipped content needs no network: a file address reads it offline too.
        if (NetworkState.Of(engine).Offline && !(parsed && uri!.IsFile))
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, "Cannot resolve destination host", Array.Empty<byte>(), null));
            return _op;
        }
        if (!parsed || (uri!.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile))
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, "Cannot connect to destination host", Array.Empty<byte>(), null));
            return _op;
        }
        // A file address reads the game's own content and nothing else (E14).
        if (uri.IsFile && !ContentPath.IsInside(engine.Resources.ContentRoot, uri.LocalPath))
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, "File address outside the game's content folder", Array.Empty<byte>(), null));
            return _op;
        }
        int seconds = timeout > 0 ? timeout : engine.Platform.HttpTimeoutSeconds;
        _ = Task.Run(() => Transfer(engine, uri, seconds));
        return _op;
    }

    private async Task Transfer(Engine engine, Uri uri, int seconds)
    {
        long limit = maxBytes;
        string? path = downloadPath;
        var receiver = bodyReceiver;
        try
        {
            using var timeoutCts = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
            timeoutCts.CancelAfter(TimeSpan.FromSeconds(seconds));
            if (uri.IsFile)
            {
                await using var file = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous);
                if (file.Length > limit) throw new BodyTooLargeException(limit, $"The file holds {file.Length} bytes, over the limit of {limit}");
                Interlocked.Exchange(ref _expected, file.Length);
                await using var counted = new BoundedReadStream(file, limit, n => Interlocked.Add(ref _received, n));
                if (receiver is not null) timeoutCts.CancelAfter(Timeout.InfiniteTimeSpan);
                var fileBytes = await ReadBody(counted, limit, path, receiver, timeoutCts.Token).ConfigureAwait(false);
                engine.MainThread.Post(() => Finish(WebRequestResult.Success, 200, null, fileBytes, null));
                return;
            }
            using var response = await Follow(uri, timeoutCts.Token).ConfigureAwait(false);
            long? declared = response.Content.Headers.ContentLength;
            if (declared > limit) throw new BodyTooLargeException(limit, $"The server declares {declared} bytes, over the limit of {limit}");
            Interlocked.Exchange(ref _expected, declared ?? -1);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            int code = (int)response.StatusCode;
            bool ok = response.IsSuccessStatusCode;
            // An error page is read (for its text) but never written to the caller's file.
            string? target = ok ? path : null;
            var sink = ok ? receiver : null;
            if (sink is not null) timeoutCts.CancelAfter(Timeout.InfiniteTimeSpan);
            await using var raw = new BoundedReadStream(await response.Content.ReadAsStreamAsync(timeoutCts.Token).ConfigureAwait(false), limit, n => Interlocked.Add(ref _received, n));
            await using var body = Decoded(raw, response.Content.Headers.ContentEncoding);
            var data = await ReadBody(body, limit, target, sink, timeoutCts.Token).ConfigureAwait(false);
            engine.MainThread.Post(() => Finish(ok ? WebRequestResult.Success : WebRequestResult.ProtocolError, code,
                ok ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}", data, headers));
        }
        catch (BodyTooLargeException e)
        {
            bodyTooLarge = true;
            engine.MainThread.Post(() => Finish(WebRequestResult.DataProcessingError, 0, e.Message, Array.Empty<byte>(), null));
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException)
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.DataProcessingError, 0, "The response could not be decoded: " + e.Message, Array.Empty<byte>(), null));
        }
        catch (OperationCanceledException)
        {
            string message = _aborted ? "Request aborted" : "Request timeout";
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, message, Array.Empty<byte>(), null));
        }
        catch (RedirectRefusedException e)
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, e.Message, Array.Empty<byte>(), null));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            string message = e is HttpRequestException { InnerException: System.Net.Sockets.SocketException } ? "Cannot connect to destination host" : e.Message;
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, message, Array.Empty<byte>(), null));
        }
        catch (Exception e)
        {
            // Whatever else the transfer throws, the caller is still answered.
            string message = $"Request failed ({e.GetType().Name}): {e.Message}";
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, message, Array.Empty<byte>(), null));
        }
    }

    /// <summary>Sends the GET and follows its redirects; the answer is the first reply that is not a redirect.</summary>
    private async Task<HttpResponseMessage> Follow(Uri uri, CancellationToken cancel)
    {
        var current = uri;
        for (int redirects = 0; ; redirects++)
        {
            using var request = NewRequest(current, redirects > 0);
            var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return response;
            response.Dispose();
            if (redirects == MaxRedirects) throw new RedirectRefusedException($"More than {MaxRedirects} redirects");
            if (!Uri.TryCreate(current, location, out var next)) throw new RedirectRefusedException("Redirect to an unreadable address");
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                throw new RedirectRefusedException($"Redirect to a {next.Scheme}: address refused");
            if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                throw new RedirectRefusedException("Redirect from https to http refused");
            current = next;
        }
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private HttpRequestMessage NewRequest(Uri uri, bool redirected)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var (k, v) in _headers)
        {
            // Credentials stay with the address they were meant for.
            if (redirected && k.Equals("Authorization", StringComparison.OrdinalIgnoreCase)) continue;
            if (request.Headers.TryAddWithoutValidation(k, v)) continue;
            // Content headers (Expires, ...) need a content to ride on, even on a GET without a body.
            request.Content ??= new ByteArrayContent(Array.Empty<byte>());
            request.Content.Headers.TryAddWithoutValidation(k, v);
        }
        if (!_headers.ContainsKey("Accept-Encoding")) request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip, deflate, br");
        return request;
    }

    private sealed class RedirectRefusedException(string message) : Exception(message);

    /// <summary>The body with its content codings undone, last applied first; an unknown coding is refused.</summary>
    private static Stream Decoded(Stream raw, ICollection<string> encodings)
    {
        Stream s = raw;
        foreach (var coding in encodings.Reverse())
        {
            s = coding.Trim().ToLowerInvariant() switch
            {
                "gzip" or "x-gzip" => new GZipStream(s, CompressionMode.Decompress),
                "deflate" => new ZLibStream(s, CompressionMode.Decompress),
                "br" => new BrotliStream(s, CompressionMode.Decompress),
                "identity" or "" => s,
                var other => throw new NotSupportedException($"content encoding '{other}'"),
            };
        }
        return s;
    }

    /// <summary>Reads at most <paramref name="limit"/> bytes into memory, into the file at <paramref name="path"/> or through the receiver (then the answer is empty).</summary>
    private static async Task<byte[]> ReadBody(Stream body, long limit, string? path, Func<ReadOnlyMemory<byte>, CancellationToken, ValueTask>? receiver, CancellationToken cancel)
    {
        var chunk = new byte[81920];
        long total = 0;
        int read;
        if (receiver is not null)
        {
            while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if ((total += read) > limit) throw new BodyTooLargeException(limit);
                await receiver(chunk.AsMemory(0, read), cancel).ConfigureAwait(false);
            }
            return Array.Empty<byte>();
        }
        if (path is null)
        {
            var buffer = new MemoryStream();
            while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if ((total += read) > limit) throw new BodyTooLargeException(limit);
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        string part = path + ".part";
        try
        {
            await using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous))
            {
                while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
                {
                    if ((total += read) > limit) throw new BodyTooLargeException(limit);
                    await file.WriteAsync(chunk.AsMemory(0, read), cancel).ConfigureAwait(false);
                }
            }
            File.Move(part, path, true);
            return Array.Empty<byte>();
        }
        catch
        {
            try { File.Delete(part); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private void Finish(WebRequestResult r, long code, string? err, byte[] body, Dictionary<string, string>? headers)
    {
        if (isDone) return;
        result = r;
        responseCode = code;
        error = err;
        data = body;
        if (headers is not null) responseHeaders = headers;
        isDone = true;
        _op?.Complete();
    }

    /// <summary>Stops the transfer; it completes as a connection error on a later frame.</summary>
    public void Abort()
    {
        _aborted = true;
        _cancel.Cancel();
    }

    public void Dispose()
    {
        _cancel.Dispose();
    }

    public static string EscapeURL(string s) => Uri.EscapeDataString(s ?? "");
    public static string UnEscapeURL(string s) => Uri.UnescapeDataString(s ?? "");
}
