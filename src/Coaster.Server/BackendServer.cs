using System.Buffers;
using System.Globalization;
using System.Text;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;

namespace Coaster.Server;

/// <summary>Settings of one server run.</summary>
public sealed record ServerSettings(string Urls, string DatabasePath, string? ContentFolder = null, BackendOptions? Backend = null)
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

    /// <summary>Builds and starts the server; use port 0 in <see cref="ServerSettings.Urls"/> for a free port.</summary>
    public static async Task<RunningServer> StartAsync(ServerSettings settings)
    {
        var backend = BackendService.OpenSqlite(settings.DatabasePath, settings.Backend);
        try
        {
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
        builder.WebHost.UseUrls(settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        var app = builder.Build();

        if (settings.ContentFolder != null)
        {
            // The static-file middleware answers with ETag and Last-Modified and honours If-None-Match.
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(settings.ContentFolder)),
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }

        app.MapPost("/api/{operation}", (HttpContext http, string operation) => Serve(http, operation, backend));
        app.MapGet("/health", () => Results.Text("ok"));
        return app;
    }

    private static async Task Serve(HttpContext http, string operation, BackendService backend)
    {
        BackendReply reply;
        try
        {
            var body = await ReadBody(http.Request, http.RequestAborted).ConfigureAwait(false);
            reply = await backend.Handle(new BackendRequest(operation, body, BearerToken(http))).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            reply = BackendReply.Fail(413, ReasonCodes.TooLarge, "The request is too large.");
        }
        var json = reply.Utf8Json;
        http.Response.StatusCode = reply.Status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = json.Length;
        http.Response.Headers.CacheControl = "no-store";
        if (reply.SessionToken != null) http.Response.Headers[HttpTransport.SessionHeader] = reply.SessionToken;
        await http.Response.BodyWriter.WriteAsync(json, http.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The whole body as text, read from the request pipe without a reader and buffers of its own.</summary>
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
            // A body that opens with a byte-order mark is decoded the way a text reader would: by its mark.
            var text = !new SequenceReader<byte>(bytes).TryPeek(out var first) || first is not (0xEF or 0xFE or 0xFF or 0x00)
                ? Encoding.UTF8.GetString(bytes)
                : new StreamReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8).ReadToEnd();
            pipe.AdvanceTo(bytes.End);
            return text;
        }
    }

    private static string? BearerToken(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }

    /// <summary>The command line: --urls URLS, --db FILE, --content DIR, --log.</summary>
    public static async Task<int> RunCommandLine(string[] args)
    {
        string urls = ServerSettings.DefaultUrls, db = ServerSettings.DefaultDatabasePath;
        string? content = null;
        var log = false;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--urls": urls = Next(); break;
                case "--db": db = Next(); break;
                case "--content": content = Next(); break;
                case "--log": log = true; break;
                case "--help" or "-h":
                    Console.WriteLine("Coaster.Server [--urls http://127.0.0.1:5080] [--db FILE] [--content DIR] [--log]");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; try --help.");
                    return 2;
            }
        }
        if (content != null && !Directory.Exists(content))
        {
            Console.Error.WriteLine($"Content folder {content} does not exist.");
            return 2;
        }
        var options = log ? new BackendOptions { Log = line => Console.WriteLine(line) } : null;
        await using var server = await StartAsync(new ServerSettings(urls, db, content, options)).ConfigureAwait(false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Coaster backend listening on {server.Address} (database {Path.GetFullPath(db)})"));
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task.ConfigureAwait(false);
        return 0;
    }
}
