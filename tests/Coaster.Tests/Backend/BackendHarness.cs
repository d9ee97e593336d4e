/*
 * Runs a real backend for the tests and gives them clients to call it with. BackendHarness.Start
 * makes a temporary folder and a manual clock, builds the options on that clock, and puts either
 * an in-process transport or a local HTTP server with an HTTP transport in front of the backend.
 * Tests then use the same members whichever kind they got. NewPlayer hands out signed-in Player
 * objects, whose calls all pass through Player.Call with the current token. The harness owns the
 * server or backend and the folder, so a test must dispose it when done.
 */
using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Server;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

public enum TransportKind { InProcess, Http }

/// <summary>A real backend on a temporary SQLite file, reached in-process or over HTTP on 127.0.0.1.</summary>
public sealed class BackendHarness : IAsyncDisposable
{
    /// <summary>
    /// Set for HTTP only. It decides what DisposeAsync has to shut down and whether Address has a
    /// value.
    /// </summary>
    private readonly RunningServer? _server;

    public string Folder { get; }
    public ManualClock Clock { get; }
    public IBackendTransport Transport { get; }
    /// <summary>
    /// The same backend the transport talks to, for tests that need to look behind the calls.
    /// </summary>
    public BackendService Backend { get; }

    private BackendHarness(string folder, ManualClock clock, IBackendTransport transport, BackendService backend, RunningServer? server)
    {
        Folder = folder;
        Clock = clock;
        Transport = transport;
        Backend = backend;
        _server = server;
    }

    /// <summary>
    /// Each inner array is the argument list of one test run. It is public and static because
    /// MemberData in other classes reads it by name.
    /// </summary>
    public static IEnumerable<object[]> Transports => [[TransportKind.InProcess], [TransportKind.Http]];

    /// <summary>
    /// The low iteration count keeps password work quick in tests. Sessions idle out after an hour
    /// on the manual clock, so a test that advances further must sign in again or expect
    /// SessionExpired.
    /// </summary>
    public static BackendOptions Options(ManualClock clock) => new() { Clock = clock, PasswordIterations = 1000, SessionIdleSeconds = 3600 };

    /// <summary>Options whose bonus allowance covers any single reward, for tests of the wallet's own limits.</summary>
    public static BackendOptions Generous(ManualClock clock) => new()
    {
        Clock = clock, PasswordIterations = 1000, SessionIdleSeconds = 3600,
        BonusCashPerHour = long.MaxValue, BonusDiamondsPerHour = long.MaxValue, BonusXpPerHour = long.MaxValue,
    };

    /// <param name="options">Options of the test's own, made on the harness's clock; by default <see cref="Options"/>.</param>
    public static async Task<BackendHarness> Start(TransportKind kind, Func<ManualClock, BackendOptions>? options = null)
    {
        // A fresh GUID gives each harness its own folder, so no two tests share a database.
        var folder = Path.Combine(Path.GetTempPath(), "coaster-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var clock = new ManualClock();
        // The options arrive as a function because the clock does not exist before this point;
        // building them on it makes Clock.Advance move the backend's time.
        var backendOptions = (options ?? Options)(clock);
        if (kind == TransportKind.InProcess)
        {
            // The transport creates the backend itself in this folder, hence no server to keep.
            var transport = new InProcessTransport(folder, backendOptions);
            return new BackendHarness(folder, clock, transport, transport.Backend, null);
        }
        // Port 0 lets the system pick a free port, so the client must take the real one from
        // server.Address. The file name has to agree with DatabasePath, which Snapshot opens.
        var server = await BackendServer.StartAsync(new ServerSettings("http://127.0.0.1:0", Path.Combine(folder, "backend.db"), null, backendOptions));
        return new BackendHarness(folder, clock, new HttpTransport(server.Address), server.Backend, server);
    }

    public string DatabasePath => Path.Combine(Folder, "backend.db");

    /// <summary>The server's address over HTTP; null in-process.</summary>
    public Uri? Address => _server?.Address;

    /// <summary>Every row of every table, ordered, as text: equal snapshots mean the call changed nothing stored.</summary>
    public string Snapshot()
    {
        // Opened read-only and unpooled: the snapshot cannot alter what it measures, and no pooled
        // handle keeps the file open when the folder is deleted.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        var tables = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            // SQLite's own bookkeeping tables are left out, and the name order fixes the order of
            // the sections.
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        var all = new System.Text.StringBuilder();
        foreach (var table in tables)
        {
            var rows = new List<string>();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"SELECT * FROM \"{table}\"";
            using var r = cmd.ExecuteReader();
            // Numbers are written in the invariant culture, so the text does not depend on the
            // machine's regional settings.
            while (r.Read())
                rows.Add(string.Join('|', Enumerable.Range(0, r.FieldCount).Select(i => r.GetValue(i) is byte[] b ? Convert.ToBase64String(b) : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
            // SQL promises no row order without ORDER BY, so the rows are sorted as text;
            // otherwise equal contents could give unequal snapshots.
            rows.Sort(StringComparer.Ordinal);
            all.Append(table).Append(':').AppendJoin('\n', rows).Append('\n');
        }
        return all.ToString();
    }

    /// <summary>
    /// The random device id makes this a new profile each time. The name is set by a second call
    /// after sign-in, as that call needs the session.
    /// </summary>
    public async Task<Player> NewPlayer(string? name = null)
    {
        var player = new Player(Transport, "device-" + Guid.NewGuid().ToString("N"));
        await player.SignIn();
        if (name != null) await player.Ok("updateUserName", new { userName = name });
        return player;
    }

    public async ValueTask DisposeAsync()
    {
        // The client side goes first, then whatever serves it: the server over HTTP, or the
        // backend itself in-process. The folder comes last, once the database file should be
        // closed.
        Transport.Dispose();
        if (_server != null) await _server.DisposeAsync();
        else Backend.Dispose();
        // A file still in use leaves a folder behind in the temp directory but does not fail the
        // test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One game client: its device's anonymous id and its current session.</summary>
public sealed class Player(IBackendTransport transport, string anonymousId)
{
    public string AnonymousId { get; } = anonymousId;
    /// <summary>
    /// Settable from outside so that a test can present a token the backend did not issue.
    /// </summary>
    public string? Token { get; set; }
    /// <summary>
    /// Empty until the first SignIn succeeds.
    /// </summary>
    public string ProfileId { get; private set; } = "";

    public async Task<JObject> SignIn(string? profileId = null)
    {
        // A null profile id is still sent, as a JSON null, which stands for a device that has none
        // stored.
        var reply = await Call("authenticateAnonymous", new { anonymousId = AnonymousId, profileId });
        Assert.True(reply.IsSuccess, reply.Json);
        // From here on the calls use the new session.
        Token = reply.SessionToken;
        var data = (JObject)JObject.Parse(reply.Json)["data"]!;
        ProfileId = (string)data["profileId"]!;
        return data;
    }

    /// <summary>
    /// No parameters are sent as an empty string, not as "{}". A null Token is passed on as it is,
    /// which is how the tests call without a session.
    /// </summary>
    public Task<BackendReply> Call(string operation, object? parameters = null) =>
        transport.Call(operation, parameters == null ? "" : JsonConvert.SerializeObject(parameters), Token);

    /// <summary>Calls and expects success; answers the reply's "data".</summary>
    public async Task<JObject> Ok(string operation, object? parameters = null)
    {
        var reply = await Call(operation, parameters);
        Assert.True(reply.IsSuccess, $"{operation}: {reply.Json}");
        // Needs a reply with an object under "data". Where success may come with an empty body, as
        // for an unwritten singleton, use Call instead.
        return (JObject)JObject.Parse(reply.Json)["data"]!;
    }

    /// <summary>Calls and expects a refusal with this reason code.</summary>
    public async Task<BackendReply> Refused(int reasonCode, string operation, object? parameters = null)
    {
        var reply = await Call(operation, parameters);
        Assert.False(reply.IsSuccess, $"{operation} should have failed: {reply.Json}");
        Assert.Equal(reasonCode, reply.ReasonCode);
        // The code is checked twice, on the reply object and in the JSON text, so the two cannot
        // drift apart in either transport.
        Assert.Equal(reasonCode, (int)JObject.Parse(reply.Json)["reason_code"]!);
        return reply;
    }

    /// <summary>
    /// Missing data becomes an empty object, so scriptData is not sent as null.
    /// </summary>
    public Task<JObject> Script(string name, object? data = null) => Ok("runScript", new { scriptName = name, scriptData = data ?? new { } });

    public async Task<JToken> ScriptResponse(string name, object? data = null) => (await Script(name, data))["response"]!;
}
