using Coaster.Backend;
using Coaster.Backend.Storage;
using Coaster.Backend.Transport;
using Coaster.Server;
using Newtonsoft.Json.Linq;

namespace Coaster.Bench.Backend;

/// <summary>
/// Requests/s and p50/p99 latency over loopback HTTP with 50 concurrent clients: a leaderboard page of 100 out of 100,000
/// entries, and entity writes, each beside a bare ASP.NET Core endpoint running the same SQLite query, in the same run;
/// and anonymous sign-ins of returning devices.
/// </summary>
public sealed class BackendHttpFigures : IQuickFigures
{
    private const int Clients = 50;
    private const int BoardSize = 100_000;
    private static readonly TimeSpan _warmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan _duration = TimeSpan.FromSeconds(4);

    public IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<Figure>> RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-bench-" + Guid.NewGuid().ToString("N"));
        var db = Path.Combine(folder, "backend.db");
        var figures = new List<Figure>();
        var tokens = new string[Clients];
        const string page = "{\"leaderboardId\":\"bench\",\"startIndex\":0,\"endIndex\":99}";
        try
        {
            // The load generator's 50 devices come from one address, and each writes far more entities than a player would:
            // the limits stay in force (each write checks its quota), only set high enough not to refuse the load.
            var options = new BackendOptions { NewProfilesPerAddressPerMinute = Clients * 2, MaxEntitiesPerPlayer = int.MaxValue, MaxStoredBytesPerPlayer = long.MaxValue };
            await using (var server = await BackendServer.StartAsync(new ServerSettings("http://127.0.0.1:0", db, null, options)))
            {
                await Seed(server.Backend.Store);
                Checkpoint(db);
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 });
                using var transport = new HttpTransport(server.Address, http);
                for (var c = 0; c < Clients; c++)
                {
                    var reply = await transport.Call("authenticateAnonymous", $"{{\"anonymousId\":\"bench-device-{c:D6}\"}}", null);
                    tokens[c] = reply.SessionToken ?? throw new InvalidOperationException(reply.Json);
                }
                var check = await transport.Call("getLeaderboardPage", page, tokens[0]);
                if (((JArray)JObject.Parse(check.Json)["data"]!["leaderboard"]!).Count != 100) throw new InvalidOperationException("page size");

                figures.AddRange(Report("backend.page", await LoadRun.Measure(Clients, _warmUp, _duration,
                    async c => (await transport.Call("getLeaderboardPage", page, tokens[c])).IsSuccess)));
                var seq = 0;
                figures.AddRange(Report("backend.write", await LoadRun.Measure(Clients, _warmUp, _duration,
                    async c => (await transport.Call("createEntity",
                        $"{{\"entityType\":\"benchWrite\",\"data\":{{\"n\":{Interlocked.Increment(ref seq)},\"name\":\"ride\"}}}}", tokens[c])).IsSuccess)));
                // Last, so the page and write figures run on the same database as before this figure existed.
                // Returning devices signing in again, as a legitimate client does at each start; the throttles are all in place.
                figures.AddRange(Report("backend.signin", await LoadRun.Measure(Clients, _warmUp, _duration,
                    async c =>
                    {
                        // A device keeps only its newest sessions, so each client goes on with the token it got last.
                        var reply = await transport.Call("authenticateAnonymous", $"{{\"anonymousId\":\"bench-device-{c:D6}\"}}", null);
                        if (reply.SessionToken != null) tokens[c] = reply.SessionToken;
                        return reply.IsSuccess;
                    })));
            }

            await using (var bare = await BareEndpoint.Start(db))
            {
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 });
                var pageUri = new Uri(bare.Address, "page");
                var writeUri = new Uri(bare.Address, "write");
                // Both clients read the reply as text, as the game's transport does.
                figures.AddRange(Report("bare.page", await LoadRun.Measure(Clients, _warmUp, _duration, async _ =>
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, pageUri)
                    {
                        Content = new StringContent(page, System.Text.Encoding.UTF8, "application/json"),
                    };
                    request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", tokens[0]);
                    using var response = await http.SendAsync(request);
                    return (await response.Content.ReadAsStringAsync()).Length > 0 && response.IsSuccessStatusCode;
                })));
                var seq = 0;
                figures.AddRange(Report("bare.write", await LoadRun.Measure(Clients, _warmUp, _duration,
                    async _ => (await http.PostAsync(writeUri, new StringContent($"{{\"n\":{Interlocked.Increment(ref seq)},\"name\":\"ride\"}}"))).IsSuccessStatusCode)));
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return figures;
    }

    private static IEnumerable<Figure> Report(string name, LoadRun.Result r) =>
    [
        new($"{name}.throughput", r.RequestsPerSecond, "req/s"),
        new($"{name}.p50", r.P50Ms, "ms"),
        new($"{name}.p99", r.P99Ms, "ms"),
        new($"{name}.failures", r.Failures, "count"),
    ];

    // Seeding leaves megabytes in the write-ahead log, which the bare endpoint (run after the server closed the
    // database) would not see; folding it into the file first has both read the same database.
    private static void Checkpoint(string db)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        cmd.ExecuteNonQuery();
    }

    // 100,000 players with one entry each.
    private static Task Seed(IBackendStore store)
    {
        var random = new Random(7);
        return BoardPlayers.Seed(store, BoardSize, (w, i, id) =>
            w.UpsertLeaderboardEntry("bench", id, random.Next(0, 1_000_000), $"{{\"parkName\":\"Park {i}\",\"userId\":\"{id}\"}}", i));
    }
}
