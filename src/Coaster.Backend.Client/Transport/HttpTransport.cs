using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend.Transport;

/// <summary>
/// The backend on a server: POST {base}/api/{operation} with the parameters as a JSON body and the session as a bearer token.
/// The reply body is the reply text; a new session token arrives in the header <see cref="SessionHeader"/>.
/// </summary>
public sealed class HttpTransport : IBackendTransport
{
    public const string SessionHeader = "X-Session-Token";

    private readonly HttpClient _http;
    private readonly bool _ownsClient;
    private readonly Uri _base;

    public HttpTransport(Uri baseAddress, HttpClient? client = null, TimeSpan? timeout = null)
    {
        _base = new Uri(baseAddress.ToString().TrimEnd('/') + "/api/");
        _ownsClient = client == null;
        // Idle connections are let go before the server's keep-alive time (30 s by default) closes them, so a call never
        // goes out on a connection the server is just closing.
        _http = client ?? new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(15),
            // A server out of reach is reported in seconds, not after the whole call's timeout.
            ConnectTimeout = ConnectTimeout,
        });
        if (_ownsClient) _http.Timeout = timeout ?? TimeSpan.FromSeconds(30);
    }

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private const int ExpectContinueChars = 64 * 1024;

    public async Task<BackendReply> Call(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_base, Uri.EscapeDataString(operation)))
        {
            Content = new StringContent(jsonParams ?? "", Encoding.UTF8, "application/json"),
        };
        // A large body waits for the server's go-ahead: a server that refuses its size then answers 413
        // before the upload, instead of resetting the connection under it (seen as "unreachable").
        if (jsonParams is { Length: > ExpectContinueChars }) request.Headers.ExpectContinue = true;
        if (!string.IsNullOrEmpty(sessionToken)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
        try
        {
            using var response = await _http.SendAsync(request, cancellationToken).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status == 200)
            {
                var token = response.Headers.TryGetValues(SessionHeader, out var values) ? values.FirstOrDefault() : null;
                return new BackendReply(200, 0, body, token);
            }
            var reason = ReasonOf(body);
            return reason == ReasonCodes.BadReply
                ? BackendReply.Fail(status, reason, $"The server answered {status} without a backend reply.")
                : new BackendReply(status, reason, body);
        }
        catch (HttpRequestException e)
        {
            return BackendReply.Fail(0, ReasonCodes.Unreachable, "The backend could not be reached: " + e.Message);
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return BackendReply.Fail(0, ReasonCodes.Unreachable, "The backend did not answer in time.");
        }
    }

    private static int ReasonOf(string body)
    {
        try
        {
            return JObject.Parse(body)["reason_code"] is { Type: JTokenType.Integer } code ? (int)code : ReasonCodes.BadReply;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return ReasonCodes.BadReply;
        }
    }

    public void Dispose()
    {
        if (_ownsClient) _http.Dispose();
    }
}
