using System.Net;
using System.Net.Http.Headers;

namespace Coaster.Engine;

public enum WebRequestResult { InProgress = 0, Success = 1, ConnectionError = 2, ProtocolError = 3, DataProcessingError = 4 }

/// <summary>
/// An HTTP GET for text or bytes. The transfer runs in the background; its result reaches the game
/// on the main thread at the start of a later frame, so routines poll it or yield the send operation.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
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

    public string url { get; }
    public string method => "GET";
    /// <summary>Seconds before the request gives up as a connection error; 0 means the engine default.</summary>
    public int timeout { get; set; }
    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; }
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public bool isNetworkError => result == WebRequestResult.ConnectionError;
    public bool isHttpError => result == WebRequestResult.ProtocolError;
    public byte[] data { get; private set; } = Array.Empty<byte>();
    public string text => System.Text.Encoding.UTF8.GetString(data);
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
        if (NetworkState.Of(engine).Offline)
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, "Cannot resolve destination host", Array.Empty<byte>(), null));
            return _op;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile))
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, "Cannot connect to destination host", Array.Empty<byte>(), null));
            return _op;
        }
        int seconds = timeout > 0 ? timeout : engine.Platform.HttpTimeoutSeconds;
        _ = Task.Run(() => Transfer(engine, uri, seconds));
        return _op;
    }

    private async Task Transfer(Engine engine, Uri uri, int seconds)
    {
        using var timeoutCts = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeoutCts.CancelAfter(TimeSpan.FromSeconds(seconds));
        try
        {
            if (uri.IsFile)
            {
                var bytes = await File.ReadAllBytesAsync(uri.LocalPath, timeoutCts.Token).ConfigureAwait(false);
                Interlocked.Exchange(ref _received, bytes.Length);
                engine.MainThread.Post(() => Finish(WebRequestResult.Success, 200, null, bytes, null));
                return;
            }
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            foreach (var (k, v) in _headers)
            {
                if (request.Headers.TryAddWithoutValidation(k, v)) continue;
                // Content headers (Expires, ...) need a content to ride on, even on a GET without a body.
                request.Content ??= new ByteArrayContent(Array.Empty<byte>());
                request.Content.Headers.TryAddWithoutValidation(k, v);
            }
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeoutCts.Token).ConfigureAwait(false);
            Interlocked.Exchange(ref _expected, response.Content.Headers.ContentLength ?? -1);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            using var body = await response.Content.ReadAsStreamAsync(timeoutCts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream(response.Content.Headers.ContentLength is long n and < int.MaxValue ? (int)n : 0);
            var chunk = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(chunk, timeoutCts.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                Interlocked.Add(ref _received, read);
            }
            var data = buffer.ToArray();
            int code = (int)response.StatusCode;
            bool ok = response.IsSuccessStatusCode;
            engine.MainThread.Post(() => Finish(ok ? WebRequestResult.Success : WebRequestResult.ProtocolError, code,
                ok ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}", data, headers));
        }
        catch (OperationCanceledException)
        {
            string message = _aborted ? "Request aborted" : "Request timeout";
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, message, Array.Empty<byte>(), null));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            string message = e is HttpRequestException { InnerException: System.Net.Sockets.SocketException } ? "Cannot connect to destination host" : e.Message;
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, message, Array.Empty<byte>(), null));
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
