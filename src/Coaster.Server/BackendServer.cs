using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;

namespace Coaster.Server;

/// <summary>Settings of one server run.</summary>
/// <param name="HouseRidesFolder">The example rides to keep as house rides (seeded once); none when null.</param>
public sealed record ServerSettings(string Urls, string DatabasePath, string? ContentFolder = null, BackendOptions? Backend = null,
    ConnectionLimits? Connections = null, string? HouseRidesFolder = null)
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public static string DefaultDatabasePath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Coaster", "server", "backend.db");
}

/// <summary>A started server; disposing it stops the server and closes the database.</summary>
public sealed class RunningServer(WebApplication app, BackendService backend, Uri address) : IAsyncDisposable
{
    public Uri Address { get; } = address;
    public BackendService Backend { get; } = backend;

    /// <summary>Fires when the host is asked to stop (a signal it handles itself, or a stop from inside).</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    /// <summary>Stops taking connections, lets the calls in flight finish (their writes commit), then closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Backend.Dispose();
    }
}

/// <summary>The backend served over HTTP: POST /api/{operation}, plus an optional folder of static files.</summary>
public static class BackendServer
{
    /// <summary>Largest request body: one full-size entity with room to spare; larger bodies get 413 before they are read.</summary>
    public const long MaxBodyBytes = 2 * 1024 * 1024;

    /// <summary>Time the calls in flight get to finish on a stop, leaving room to close the database within five seconds.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(3);

    /// <summary>Builds and starts the server; use port 0 in <see cref="ServerSettings.Urls"/> for a free port.</summary>
    public static async Task<RunningServer> StartAsync(ServerSettings settings)
    {
        var backend = BackendService.OpenSqlite(settings.DatabasePath, settings.Backend);
        try
        {
            if (settings.HouseRidesFolder is { } houseRides) await HouseRides.Seed(backend, houseRides, settings.Backend?.Log).ConfigureAwait(false);
            var app = Build(settings, backend);
            await app.StartAsync().ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new RunningServer(app, backend, new Uri(address));
        }
        catch
        {
            backend.Dispose();
            throw;
        }
    }

    private static WebApplication Build(ServerSettings settings, BackendService backend)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownGrace);
        builder.WebHost.UseUrls(settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries));
        var limits = settings.Connections ?? new ConnectionLimits();
        var perAddress = new AddressConnectionLimit(limits.MaxConnectionsPerAddress, limits.MaxConnections, backend);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // Beyond these counts Kestrel closes new connections at once, so idle sockets cannot use up the server's files.
            k.Limits.MaxConcurrentConnections = limits.MaxConnections;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(limits.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(limits.RequestHeadersSeconds);
            k.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Middleware));
        });
        var app = builder.Build();

        if (settings.ContentFolder != null)
        {
            // The static-file middleware answers with ETag and Last-Modified and honours If-None-Match.
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new ContainedFileProvider(Path.GetFullPath(settings.ContentFolder)),
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }

        app.MapPost("/api/{operation}", (HttpContext http, string operation) => Serve(http, operation, backend));
        app.MapGet("/health", (HttpContext http) => Health(http, backend));
        return app;
    }

    private static async Task Serve(HttpContext http, string operation, BackendService backend)
    {
        BackendReply reply;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var client = http.Connection.RemoteIpAddress?.ToString();
        try
        {
            var body = await ReadBody(http.Request, http.RequestAborted).ConfigureAwait(false);
            reply = await backend.Handle(new BackendRequest(operation, body, BearerToken(http)), client).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            reply = BackendReply.Fail(413, ReasonCodes.TooLarge, "The request is too large.");
            backend.LogRefused(operation, client, reply, started);
        }
        catch (BackendFailure failure)
        {
            reply = failure.ToReply();
            backend.LogRefused(operation, client, reply, started);
        }
        var json = reply.Utf8Json;
        http.Response.StatusCode = reply.Status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = json.Length;
        http.Response.Headers.CacheControl = "no-store";
        if (reply.SessionToken != null) http.Response.Headers[HttpTransport.SessionHeader] = reply.SessionToken;
        if (!reply.IsSuccess && RetryAfter(reply) is { } seconds) http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await http.Response.BodyWriter.WriteAsync(json, http.RequestAborted).ConfigureAwait(false);
    }

    private static long? RetryAfter(BackendReply reply)
    {
        if (!reply.Json.Contains("\"retry_after\"", StringComparison.Ordinal)) return null;
        return Newtonsoft.Json.Linq.JObject.Parse(reply.Json)["retry_after"] is { Type: Newtonsoft.Json.Linq.JTokenType.Integer } t ? (long)t : null;
    }

    /// <summary>Checks the database is the file opened and takes a small write: 200 with the schema version, or 503 when
    /// the file is gone, the disk is full or the database refuses writes.</summary>
    private static async Task Health(HttpContext http, BackendService backend)
    {
        string body;
        try
        {
            var version = await backend.CheckHealth().ConfigureAwait(false);
            body = string.Create(CultureInfo.InvariantCulture, $"{{\"status\":\"ok\",\"schemaVersion\":{version}}}");
        }
        catch (Exception e)
        {
            backend.Options.Log?.Invoke(backend.LogLine(w =>
            {
                w.WriteString("level", "error");
                w.WriteString("op", "health");
                w.WriteString("error", e.GetType().FullName + ": " + e.Message);
            }));
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            body = "{\"status\":\"unavailable\"}";
        }
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        await http.Response.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>The whole body as text, read from the request pipe without a reader and buffers of its own.</summary>
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static async Task<string> ReadBody(HttpRequest request, CancellationToken ct)
    {
        var pipe = request.BodyReader;
        while (true)
        {
            var read = await pipe.ReadAsync(ct).ConfigureAwait(false);
            if (!read.IsCompleted)
            {
                pipe.AdvanceTo(read.Buffer.Start, read.Buffer.End);
                continue;
            }
            var bytes = read.Buffer;
            // UTF-8 only: a byte-order mark of another encoding (UTF-16, UTF-32) is refused rather than decoded; a UTF-8
            // mark is dropped. Bytes that are not UTF-8 are refused rather than turned into U+FFFD and stored.
            string text;
            try
            {
                // A raw NUL byte is never JSON text; UTF-16 and UTF-32 without a mark hold them in every ASCII character.
                if (OtherEncodingMark(bytes) || bytes.PositionOf((byte)0) != null) throw new DecoderFallbackException("Not UTF-8.");
                if (HasUtf8Mark(bytes)) bytes = bytes.Slice(3);
                text = _strictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                pipe.AdvanceTo(read.Buffer.End);
                throw new BackendFailure(400, ReasonCodes.InvalidJson, "The body is not UTF-8 text.");
            }
            pipe.AdvanceTo(read.Buffer.End);
            return text;
        }
    }

    private static bool HasUtf8Mark(ReadOnlySequence<byte> bytes) => StartsWith(bytes, [0xEF, 0xBB, 0xBF]);

    // UTF-32 marks begin like UTF-16's (FF FE 00 00), so the two-byte marks cover both orders of both.
    private static bool OtherEncodingMark(ReadOnlySequence<byte> bytes) =>
        StartsWith(bytes, [0xFE, 0xFF]) || StartsWith(bytes, [0xFF, 0xFE]) || StartsWith(bytes, [0x00, 0x00, 0xFE, 0xFF]);

    private static bool StartsWith(ReadOnlySequence<byte> bytes, ReadOnlySpan<byte> prefix)
    {
        if (bytes.Length < prefix.Length) return false;
        Span<byte> head = stackalloc byte[4];
        bytes.Slice(0, prefix.Length).CopyTo(head);
        return head[..prefix.Length].SequenceEqual(prefix);
    }

    private static string? BearerToken(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }

    /// <summary>The command line (see <see cref="ServerConfig"/>): serves until SIGTERM or SIGINT, then stops cleanly and answers 0.
    /// With --backup FILE it copies the database online to FILE and exits instead.</summary>
    public static async Task<int> RunCommandLine(string[] args)
    {
        ServerConfig config;
        try
        {
            config = ServerConfig.Load(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (config.Help)
        {
            Console.WriteLine(ServerConfig.Usage());
            return 0;
        }
        if (config.BackupPath != null)
        {
            try
            {
                Coaster.Backend.Storage.SqliteBackendStore.Backup(config.DatabasePath, config.BackupPath);
            }
            catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Backup failed: {e.Message}");
                return 1;
            }
            Console.WriteLine($"Backed up {Path.GetFullPath(config.DatabasePath)} to {Path.GetFullPath(config.BackupPath)}");
            return 0;
        }
        if (config.ContentFolder != null && !Directory.Exists(config.ContentFolder))
        {
            Console.Error.WriteLine($"Content folder {config.ContentFolder} does not exist.");
            return 2;
        }
        if (config.HouseRidesFolder != HouseRides.DefaultFolder && !Directory.Exists(config.HouseRidesFolder))
        {
            Console.Error.WriteLine($"House rides folder {config.HouseRidesFolder} does not exist.");
            return 2;
        }
        var output = TextWriter.Synchronized(Console.Out);
        var options = config.ToOptions(config.Log ? output.WriteLine : null);
        Console.WriteLine(config.Describe());

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        var server = await StartAsync(new ServerSettings(config.Urls, config.DatabasePath, config.ContentFolder, options, config.ToLimits(), config.HouseRidesFolder)).ConfigureAwait(false);
        using var stopping = server.Stopping.Register(() => stop.TrySetResult());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Coaster backend listening on {server.Address} (database {Path.GetFullPath(config.DatabasePath)})"));
        await stop.Task.ConfigureAwait(false);
        Console.WriteLine("Stopping: finishing the calls in flight.");
        await server.DisposeAsync().ConfigureAwait(false);
        Console.WriteLine("Stopped; the database is closed.");
        return 0;
    }
}
