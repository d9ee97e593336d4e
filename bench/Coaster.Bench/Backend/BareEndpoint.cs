/*
 * Serves two minimal HTTP endpoints that run fixed SQL on an existing SQLite file, as a baseline
 * for the backend's own figures. Start maps "/page" and "/write", starts the server on a free
 * loopback port and returns an instance holding the app and its real address. Each request opens
 * its own connection from the pool, so requests share only the connection string. No schema is
 * created here: the leaderboard_entries, profiles and entities tables must already be in the file.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Coaster.Bench.Backend;

/// <summary>The yardstick: ASP.NET Core endpoints running the backend's SQL straight on SQLite, one autocommit per write, no backend logic.</summary>
internal sealed class BareEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;
    public Uri Address { get; }

    private BareEndpoint(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public static async Task<BareEndpoint> Start(string databasePath)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = true, DefaultTimeout = 30 }.ToString();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Port 0 asks the system for a free port; the real one is known only after StartAsync,
        // which is why the address is read from the server features below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();

        // Same request on the wire as the backend's page (POST, JSON body, bearer header), none of its logic.
        app.MapPost("/page", async (HttpContext http) =>
        {
            // The body is read and dropped, as is the header below, so that receiving the request
            // costs something here too; the query values are fixed.
            using (var body = new StreamReader(http.Request.Body))
                await body.ReadToEndAsync();
            _ = http.Request.Headers.Authorization.ToString();
            using var db = new SqliteConnection(connectionString);
            db.Open();
            using var cmd = db.CreateCommand();
            // Equal scores are ordered by earlier posting, then by player id, which keeps the page
            // stable. The left join keeps entries whose player has no profile and gives them an
            // empty name.
            cmd.CommandText = """
                SELECT e.player_id, COALESCE(p.name, ''), e.score, e.data, e.posted_at FROM leaderboard_entries e
                LEFT JOIN profiles p ON p.id = e.player_id WHERE e.board = $1
                ORDER BY e.score DESC, e.posted_at, e.player_id LIMIT $2 OFFSET $3
                """;
            cmd.Parameters.AddWithValue("$1", "bench");
            cmd.Parameters.AddWithValue("$2", 100);
            // A limit of 100 at offset 0 returns the same rows as a page request with startIndex 0
            // and endIndex 99.
            cmd.Parameters.AddWithValue("$3", 0);
            var rows = new List<object>(100);
            using (var r = cmd.ExecuteReader())
                while (r.Read()) rows.Add(new { playerId = r.GetString(0), name = r.GetString(1), score = r.GetInt64(2), data = r.GetString(3), postedAt = r.GetInt64(4) });
            await http.Response.WriteAsJsonAsync(new { data = new { leaderboard = rows }, status = 200 });
        });

        app.MapPost("/write", async (HttpContext http) =>
        {
            using var reader = new StreamReader(http.Request.Body);
            var body = await reader.ReadToEndAsync();
            using var db = new SqliteConnection(connectionString);
            db.Open();
            using var cmd = db.CreateCommand();
            // No transaction is opened, so SQLite commits each insert by itself. A new GUID per
            // request keeps ids from colliding between concurrent clients.
            cmd.CommandText = "INSERT INTO entities (id, type, type_lower, indexed_id, owner_id, version, data, created_at, updated_at) VALUES ($1, 'bare', 'bare', NULL, 'bench', 1, $2, 0, 0)";
            cmd.Parameters.AddWithValue("$1", Guid.NewGuid().ToString());
            cmd.Parameters.AddWithValue("$2", body);
            cmd.ExecuteNonQuery();
            await http.Response.WriteAsync("{}");
        });

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BareEndpoint(app, new Uri(address));
    }

    public async ValueTask DisposeAsync()
    {
        // Stops the server before disposing it, so requests in progress get a chance to finish.
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
