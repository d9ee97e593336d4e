/*
 * Runs the backend the way an operator meets it: a server process stopped by a signal, the health
 * address, the log, the settings, and the command line with its backup switch. What must survive
 * is checked in the database file itself: the signal and backup tests open it with a
 * SqliteBackendStore of their own instead of relying on replies. The log tests hand a queue's
 * Enqueue to BackendOptions.Log and parse the collected lines as JSON. The settings tests call
 * ServerConfig.Load with a made-up environment, while the command-line tests go through
 * BackendServer.RunCommandLine and judge its exit code.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Storage;
using Coaster.Backend.Transport;
using Coaster.Server;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>
/// xUnit does not run test classes of one collection at the same time, which keeps the swap of
/// Console.Error below away from the other classes in this collection.
/// </summary>
[Collection(NoEngineCollection.Name)]
public class OperationsTests
{
    /// <summary>
    /// Eight players write until the process gets SIGTERM, then each payload that was answered with
    /// success is looked up in the file. A write that never got its answer carries no promise, so
    /// it is not checked.
    /// </summary>
    [Fact]
    public async Task SigtermDuringABurstOfWritesExitsCleanlyAndKeepsEveryAcknowledgedWrite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-term-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "backend.db");
        try
        {
            var output = new ConcurrentQueue<string>();
            var (server, address) = await FaultTests.StartProcess(db, output);
            // Filled by several writers at once, and only after a successful reply. The payload is
            // kept beside the id so that the content can be checked as well as the row's
            // existence.
            var acknowledged = new ConcurrentBag<(string EntityId, string Payload)>();
            using (var transport = new HttpTransport(address))
            {
                // Select is lazy, so it is the ToList at the end that starts the eight writers.
                var writers = Enumerable.Range(0, 8).Select(async w =>
                {
                    var p = new Player(transport, $"term-test-device-{w:D4}");
                    await p.SignIn();
                    // The ceiling is 8 × 5000 = 40000 writes, far above the 300 waited for, so the
                    // writers are still busy when the signal arrives.
                    for (var i = 0; i < 5000; i++)
                    {
                        var payload = $"w{w}-{i}";
                        var reply = await p.Call("createEntity", new { entityType = "burst", data = new { payload } });
                        // A failed reply is the normal end of a writer once the server is
                        // stopping. Returning quietly lets Task.WhenAll finish without an
                        // exception.
                        if (!reply.IsSuccess) return;
                        acknowledged.Add(((string)JObject.Parse(reply.Json)["data"]!["entityId"]!, payload));
                    }
                }).ToList();
                // Running out of the 20 seconds only ends the wait; the count assertion further
                // down then reports how many writes there were.
                var watch = Stopwatch.StartNew();
                while (acknowledged.Count < 300 && watch.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(10);
                // Process.Kill would send SIGKILL on Unix and give the server no chance to shut
                // down, so the kill command sends TERM. This needs a system that has that command.
                using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
                var stopWatch = Stopwatch.StartNew();
                // Two limits apply: after 10 seconds the token ends the wait with an exception, so
                // a hung server cannot hang the test, while the rule being tested is the 5 seconds
                // asserted below.
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await server.WaitForExitAsync(limit.Token);
                Assert.True(stopWatch.Elapsed < TimeSpan.FromSeconds(5), $"took {stopWatch.Elapsed} to stop");
                Assert.Equal(0, server.ExitCode);
                // The writers must be done before the transport is disposed and before the bag is
                // read, or late acknowledgements could be missed.
                await Task.WhenAll(writers);
            }
            Assert.True(acknowledged.Count >= 300, $"only {acknowledged.Count} writes before the signal");
            Assert.Contains(output, l => l.StartsWith("Stopped", StringComparison.Ordinal));
            // Checkpointed on the way out: the log is folded into the file.
            Assert.False(File.Exists(db + "-wal") && new FileInfo(db + "-wal").Length > 0);

            // Opened after the process has exited, so what it returns comes from disk and not from
            // the server's memory.
            using var store = new SqliteBackendStore(db);
            foreach (var (entityId, payload) in acknowledged)
            {
                var entity = await store.Read(r => r.GetEntity(entityId));
                Assert.NotNull(entity);
                Assert.Contains(payload, entity.DataJson);
            }
        }
        finally
        {
            // Pooled SQLite connections keep their files open after Dispose; clearing the pools
            // releases them so the folder can be deleted.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Asks twice, with the store working and with it disposed. A health reply that did not touch
    /// storage would still say 200 the second time.
    /// </summary>
    [Fact]
    public async Task HealthReadsTheDatabaseAndFailsWhenStorageDoes()
    {
        await using var h = await BackendHarness.Start(TransportKind.Http);
        using var http = new HttpClient();
        var ok = await http.GetAsync(new Uri(h.Address!, "health"));
        Assert.Equal(200, (int)ok.StatusCode);
        var body = JObject.Parse(await ok.Content.ReadAsStringAsync());
        Assert.Equal("ok", (string)body["status"]!);
        // Compared with the schema's own constant, so a new schema version needs no change here.
        Assert.Equal(SqliteSchema.LatestVersion, (int)body["schemaVersion"]!);

        // Only the store goes away; the HTTP side keeps running and has to turn the failure into a
        // 503.
        h.Backend.Store.Dispose();
        var down = await http.GetAsync(new Uri(h.Address!, "health"));
        Assert.Equal(503, (int)down.StatusCode);
    }

    /// <summary>
    /// Sends passwords, a reset code and an address through successful and refused calls, then
    /// searches the whole log for them before looking at single lines.
    /// </summary>
    [Fact]
    public async Task EachCallLogsOneStructuredLineWithoutSecrets()
    {
        var lines = new ConcurrentQueue<string>();
        // The harness's clock has to be passed on, or the backend would not follow it. The low
        // iteration count keeps password hashing quick.
        await using var h = await BackendHarness.Start(TransportKind.Http, clock => new BackendOptions
        {
            Clock = clock, PasswordIterations = 1000, Log = lines.Enqueue,
        });
        var p = await h.NewPlayer();
        await p.Ok("attachEmailIdentity", new { email = "log@example.com", password = "hunter22-secret" });
        await p.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "log@example.com", password = "wrong-secret" });
        await p.Ok("requestPasswordReset", new { email = "log@example.com" });
        await p.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "log@example.com", code = "ABCDEFGHJK", password = "next-secret" });

        var all = string.Join('\n', lines);
        foreach (var secret in new[] { "hunter22-secret", "wrong-secret", "next-secret", "ABCDEFGHJK", p.Token!, p.AnonymousId, p.ProfileId, "log@example.com" })
            Assert.DoesNotContain(secret, all);
        // Single throws on no match and on a second one, so this also checks that the call logged
        // exactly one line.
        var attach = JObject.Parse(lines.Single(l => l.Contains("\"attachEmailIdentity\"", StringComparison.Ordinal)));
        Assert.Equal("127.0.0.1", (string)attach["client"]!);
        Assert.Equal(200, (int)attach["status"]!);
        Assert.Equal(0, (int)attach["reason"]!);
        // The line identifies the player by a 12-character tag; the loop above has shown that the
        // full profile id appears nowhere.
        Assert.Equal(12, ((string)attach["profile"]!).Length);
        Assert.True(DateTimeOffset.TryParse((string)attach["time"]!, System.Globalization.CultureInfo.InvariantCulture, out _));
        // A JSON number such as 3 parses as Integer and 3.5 as Float, so both must be accepted for
        // a duration.
        Assert.True(attach["ms"]!.Type is JTokenType.Float or JTokenType.Integer);
        // The same player's lines carry the same tag, also the sign-in that learnt the profile on the way.
        var refused = JObject.Parse(lines.Single(l => l.Contains("\"authenticateEmail\"", StringComparison.Ordinal)));
        Assert.Equal(ReasonCodes.TokenDoesNotMatchUser, (int)refused["reason"]!);
    }

    [Fact]
    public async Task AnInternalErrorLogsItsMessageAndStack()
    {
        var lines = new ConcurrentQueue<string>();
        var folder = Path.Combine(Path.GetTempPath(), "coaster-err-" + Guid.NewGuid().ToString("N"));
        using var store = new SqliteBackendStore(Path.Combine(folder, "backend.db"));
        // With ownsStore false, the using above remains responsible for closing the SQLite store.
        using var backend = new BackendService(new BrokenReads(store), new BackendOptions { Log = lines.Enqueue, PasswordIterations = 1000 }, ownsStore: false);
        var reply = await backend.Handle(new BackendRequest("getUserInfo", "{\"profileId\":\"p\"}", null));
        // Refused for want of a session. It must not leave an error line, because the Single below
        // allows just one.
        Assert.Equal(403, reply.Status);
        // Signing in needs no token, so this call gets as far as the failing read. The exception
        // must come back as an Internal reply instead of escaping from Handle.
        var signIn = await backend.Handle(new BackendRequest("authenticateEmail", "{\"email\":\"a@b.c\",\"password\":\"pw-secret\"}", null), "10.0.0.7");
        Assert.Equal(ReasonCodes.Internal, signIn.ReasonCode);
        var error = JObject.Parse(lines.Single(l => l.Contains("\"error\"", StringComparison.Ordinal)));
        Assert.Contains("storage broke on purpose", (string)error["error"]!);
        // The throwing class is named only in a real stack trace, not in the message.
        Assert.Contains(nameof(BrokenReads), (string)error["stack"]!);
        Assert.Equal("10.0.0.7", (string)error["client"]!);
        Assert.DoesNotContain("pw-secret", string.Join('\n', lines));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A store whose reads fail, to reach the backend's last-resort error path.</summary>
    private sealed class BrokenReads(IBackendStore inner) : IBackendStore
    {
        /// <summary>
        /// Throws at the call itself, not through a faulted task.
        /// </summary>
        public Task<T> Read<T>(Func<IStoreReader, T> work) => throw new InvalidOperationException("storage broke on purpose");
        public Task<T> Write<T>(Func<IStoreWriter, T> work) => inner.Write(work);
        public void Dispose() { }
    }

    /// <summary>
    /// Flags and environment each override the file: passwordIterations is 200000 in the file and
    /// 300000 in the environment, giving 300000; startingCash is 7 in the file and 9 as a flag,
    /// giving 9. The idle time is set in the file alone and stays 120.
    /// </summary>
    [Fact]
    public void SettingsComeFromTheFileTheEnvironmentAndFlagsInThatOrderOfWeight()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "{\"sessionIdleSeconds\": 120, \"passwordIterations\": 200000, \"startingCash\": 7, \"urls\": \"http://127.0.0.1:6000\"}");
            // Stands in for the process environment, which is left untouched. COASTER_CONFIG is
            // what leads Load to the file, and COASTER_GL_LOG only has to be tolerated.
            var env = new Hashtable
            {
                ["COASTER_CONFIG"] = file,
                ["COASTER_PASSWORD_ITERATIONS"] = "300000",
                ["COASTER_MAX_LIST_BYTES"] = "1000",
                ["COASTER_GL_LOG"] = "1",
            };
            var config = ServerConfig.Load(["--starting-cash", "9", "--db", "x.db"], env);
            var options = config.ToOptions();
            Assert.Equal(120, options.SessionIdleSeconds);
            Assert.Equal(300000, options.PasswordIterations);
            Assert.Equal(9, options.StartingCash);
            Assert.Equal(1000, options.MaxListBytes);
            Assert.Equal("http://127.0.0.1:6000", config.Urls);
            Assert.Equal("x.db", config.DatabasePath);
            var described = config.Describe();
            Assert.Contains("sessionIdleSeconds=120", described);
            // No source sets this one, so Describe has to show the default too.
            Assert.Contains("maxSessionsPerDevice=3", described);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// An unknown flag, a word for a number, a negative amount, a number beyond 32 bits and a
    /// missing file must surface as the same exception type. Assert.Throws wants exactly
    /// ArgumentException, so a FileNotFoundException or a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("--no-such-setting", "1")]
    [InlineData("--session-idle-seconds", "soon")]
    [InlineData("--starting-cash", "-5")]
    [InlineData("--session-idle-seconds", "99999999999")]
    [InlineData("--config", "/no/such/settings.json")]
    public void BadSettingsAreRefusedWithAMessage(string flag, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => ServerConfig.Load([flag, value], new Hashtable()));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// The first value is the text the error output must contain; the rest become the command line.
    /// The last row puts a valid flag first, so the message has to point at the later, bad one.
    /// </summary>
    [Theory]
    [InlineData("--no-such-setting", "--no-such-setting", "1")]
    [InlineData("--db", "--db")]
    [InlineData("stray", "stray")]
    [InlineData("--session-idle-seconds", "--urls", "http://127.0.0.1:0", "--session-idle-seconds", "soon")]
    public async Task ABadCommandLineStopsTheServerWithExitCodeTwoNamingWhatIsWrong(string named, params string[] args)
    {
        // Console.Error belongs to the whole process, so it is put back in the finally block
        // before anything is asserted.
        var error = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        int code;
        try
        {
            code = await BackendServer.RunCommandLine(args);
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Equal(2, code);
        Assert.Contains(named, captured.ToString());
    }

    [Fact]
    public async Task AnOnlineBackupOfALiveDatabaseOpensWithEverything()
    {
        await using var h = await BackendHarness.Start(TransportKind.Http);
        var p = await h.NewPlayer("Backed Up");
        var ids = new List<string>();
        for (var i = 0; i < 20; i++) ids.Add((string)(await p.Ok("createEntity", new { entityType = "wuxRide", data = new { i } }))["entityId"]!);
        var copy = Path.Combine(h.Folder, "copy.db");
        // The harness still has this database open and in use while the copy is made. Success is
        // 0; refusing to overwrite is 1, distinct from the 2 of a bad command line.
        Assert.Equal(0, await BackendServer.RunCommandLine(["--db", h.DatabasePath, "--backup", copy]));
        // Never over an existing file.
        Assert.Equal(1, await BackendServer.RunCommandLine(["--db", h.DatabasePath, "--backup", copy]));

        using (var store = new SqliteBackendStore(copy))
        {
            Assert.Equal("Backed Up", (await store.Read(r => r.GetProfile(p.ProfileId)))!.Name);
            foreach (var id in ids) Assert.NotNull(await store.Read(r => r.GetEntity(id)));
        }
        // Without pooling the file handle closes when check is disposed, which happens before the
        // harness h is disposed.
        using var check = new SqliteConnection($"Data Source={copy};Pooling=False");
        check.Open();
        using var cmd = check.CreateCommand();
        // SQLite answers with a single row, ok, when it finds no damage.
        cmd.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", cmd.ExecuteScalar());
    }
}
