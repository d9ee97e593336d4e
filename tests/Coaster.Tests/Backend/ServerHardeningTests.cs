/*
 * Tests the server as an operator runs it: real listening addresses, command line settings,
 * separate processes and the database file on disk. The first class pushes against limits on
 * files, settings, connections, sessions and password hashing, and checks the refusal as well as
 * the return to normal service where one is expected. Some of its tests open the SQLite file
 * directly, to see or alter what the API does not show. The second class takes the shell commands
 * out of the backup documentation and runs them between two runs of a server process, so document
 * and test have to stay in step. Temporary folders have unique names and are removed in finally
 * blocks, once the servers using them have stopped.
 */
using System.Collections;
using System.Collections.Concurrent;
using Coaster.Backend;
using Coaster.Server;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>The server facing the internet: its content folder, its settings, sessions, password hashing and storage health.</summary>
public class ServerHardeningTests
{
    [Fact]
    public async Task StaticFilesComeOnlyFromInsideTheContentFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-content-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "bundles"));
        File.WriteAllText(Path.Combine(content, "settings.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(content, "bundles", "one.bundle"), "bundle");
        // This file lies beside the content folder, not in it, and is the target that the links
        // below try to reach.
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "outside");
        File.CreateSymbolicLink(Path.Combine(content, "link"), "/etc");
        File.CreateSymbolicLink(Path.Combine(content, "up"), "..");
        // Here the link itself is a file directly inside the content folder, so checking the
        // requested path alone would pass it; the place it leads to has to be checked.
        File.CreateSymbolicLink(Path.Combine(content, "secret.txt"), Path.Combine(folder, "secret.txt"));
        // This link stays inside the content folder and must go on working: links are judged by
        // their target and not refused outright.
        File.CreateSymbolicLink(Path.Combine(content, "same"), "bundles");
        // A link to itself never resolves. The request has to end as a plain 404, not as a hang or
        // a server error.
        File.CreateSymbolicLink(Path.Combine(content, "loop"), "loop");
        // Port 0 lets the operating system pick a free port, which is then read from
        // server.Address.
        var server = await BackendServer.StartAsync(new ServerSettings("http://127.0.0.1:0", Path.Combine(folder, "backend.db"), content,
            new BackendOptions { PasswordIterations = 1000 }));
        try
        {
            using var http = new HttpClient { BaseAddress = server.Address };
            foreach (var (path, status) in new[]
            {
                ("settings.json", 200), ("bundles/one.bundle", 200), ("same/one.bundle", 200),
                ("link/passwd", 404), ("link/hostname", 404), ("up/secret.txt", 404), ("secret.txt", 404), ("loop", 404), ("loop/x", 404),
                ("settings.json/", 404), ("settings.json/x", 404), ("bundles/", 404), ("bundles", 404), ("../secret.txt", 404),
            })
            {
                using var response = await http.GetAsync(path);
                // The message carries the path and the status received, because a bare failure
                // inside the loop would not tell which row caused it.
                Assert.True(status == (int)response.StatusCode, $"{path}: {(int)response.StatusCode}");
                if (status == 404) Assert.DoesNotContain("root:", await response.Content.ReadAsStringAsync());
            }
        }
        finally
        {
            await server.DisposeAsync();
            // The server is stopped first, as its database lies in this folder. A recursive delete
            // removes symbolic links without following them, so the targets outside stay
            // untouched, and an IOException during clean-up does not fail the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The floors belong to the loading of settings: 99999 password iterations are refused here,
    /// while other tests hand 1000 straight to BackendOptions and start normally.
    /// </summary>
    [Theory]
    [InlineData("--password-iterations", "0", "--password-iterations")]
    [InlineData("--password-iterations", "99999", "--password-iterations")]
    [InlineData("--max-connections", "0", "--max-connections")]
    [InlineData("--max-connections-per-address", "0", "--max-connections-per-address")]
    [InlineData("--keep-alive-seconds", "0", "--keep-alive-seconds")]
    [InlineData("--max-sessions-per-profile", "0", "--max-sessions-per-profile")]
    [InlineData("--max-concurrent-hashes", "0", "--max-concurrent-hashes")]
    [InlineData("--max-entities-per-player", "0", "--max-entities-per-player")]
    [InlineData("--session-idle-seconds", "0", "--session-idle-seconds")]
    public async Task ASettingBelowItsFloorStopsTheStartWithExitCodeTwoAndNamesIt(string flag, string value, string named)
    {
        // An empty table takes the place of the environment, so variables set on the machine
        // cannot affect the result.
        var e = Assert.Throws<ArgumentException>(() => ServerConfig.Load([flag, value], new Hashtable()));
        Assert.Contains(named, e.Message);
        // Console.Error is shared by the whole process, so the writer in place now is kept and put
        // back in the finally block, even when an assertion fails.
        var error = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // The bad setting has to end the command with code 2. The database path is unique and
            // lies in a folder that the test does not create.
            Assert.Equal(2, await BackendServer.RunCommandLine([flag, value, "--db", Path.Combine(Path.GetTempPath(), "never-" + Guid.NewGuid().ToString("N"), "x.db")]));
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Contains(named, captured.ToString());
        // The same from the environment names the variable.
        var fromEnvironment = Assert.Throws<ArgumentException>(() => ServerConfig.Load([], new Hashtable { ["COASTER_PASSWORD_ITERATIONS"] = "0" }));
        Assert.Contains("COASTER_PASSWORD_ITERATIONS", fromEnvironment.Message);
    }

    [Fact]
    public void TheConnectionLimitsAreSettingsAndPrintedAtStart()
    {
        var config = ServerConfig.Load(["--max-connections", "500", "--max-connections-per-address", "20", "--keep-alive-seconds", "7", "--request-headers-seconds", "3"], new Hashtable());
        var limits = config.ToLimits();
        // The four values differ from one another, so two settings swapped on their way from flag
        // to limit would show up.
        Assert.Equal((500, 20, 7, 3), (limits.MaxConnections, limits.MaxConnectionsPerAddress, limits.KeepAliveSeconds, limits.RequestHeadersSeconds));
        var described = config.Describe();
        // No flag set maxSessionsPerProfile, so its entry also pins the default of 10 and shows
        // that settings left alone are printed too.
        foreach (var part in new[] { "maxConnections=500", "maxConnectionsPerAddress=20", "keepAliveSeconds=7", "requestHeadersSeconds=3", "maxSessionsPerProfile=10" })
            Assert.Contains(part, described);
    }

    [Fact]
    public async Task AtTheConnectionLimitNewConnectionsAreClosedTheOperatorIsToldAndServiceResumes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-limit-" + Guid.NewGuid().ToString("N"));
        // The server logs from its own threads while the test reads, so the lines go into a
        // concurrent queue.
        var lines = new ConcurrentQueue<string>();
        // All connections come from one address, so the limit per address is put at 1000 to make
        // sure that the total of 20 is the one reached.
        var server = await BackendServer.StartAsync(new ServerSettings("http://127.0.0.1:0", Path.Combine(folder, "backend.db"), null,
            new BackendOptions { PasswordIterations = 1000, Log = lines.Enqueue }, new ConnectionLimits { MaxConnections = 20, MaxConnectionsPerAddress = 1000 }));
        var idle = new List<System.Net.Sockets.TcpClient>();
        try
        {
            for (var i = 0; i < 40; i++)
            {
                var client = new System.Net.Sockets.TcpClient();
                // The client is listed before it connects, so the finally block also disposes one
                // whose connection attempt throws.
                idle.Add(client);
                await client.ConnectAsync(server.Address.Host, server.Address.Port);
            }
            // The log line arrives some time after the connections, so this polls for up to about
            // 5 seconds, and the assertion after it reports a failure.
            for (var i = 0; i < 50 && !lines.Any(l => l.Contains("connection limit (20) reached", StringComparison.Ordinal)); i++) await Task.Delay(100);
            Assert.Contains(lines, l => l.Contains("connection limit (20) reached", StringComparison.Ordinal));
            // Forty connections against a limit of 20 must give one connect line, not one for each
            // connection turned away, or a flood would fill the log.
            Assert.Single(lines, l => l.Contains("\"op\":\"connect\"", StringComparison.Ordinal));
            foreach (var client in idle) client.Dispose();
            idle.Clear();
            using var transport = new Coaster.Backend.Transport.HttpTransport(server.Address);
            var p = new Player(transport, "after-the-limit-device-1");
            // Closing the idle clients does not free their places at once, because the server has
            // to notice it first. Sign-in is therefore retried, up to 50 times with 100 ms between
            // tries.
            for (var i = 0; i < 50 && !(await p.Call("authenticateAnonymous", new { anonymousId = p.AnonymousId })).IsSuccess; i++) await Task.Delay(100);
            await p.SignIn();
            await p.Ok("heartbeat");
        }
        finally
        {
            foreach (var client in idle) client.Dispose();
            await server.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AProfileKeepsABoundedNumberOfSessionsAcrossDevices(TransportKind kind)
    {
        // The thirty sign-ins below happen without the clock moving, so the free allowance is
        // raised to 100 to keep throttling out of this test.
        await using var h = await BackendHarness.Start(kind, c => new BackendOptions { Clock = c, PasswordIterations = 1000, SignInFreeFailures = 100 });
        var owner = await h.NewPlayer();
        await owner.Ok("attachEmailIdentity", new { email = "many@example.com", password = "pass-word" });
        var tokens = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            // A new device id on every pass makes these count as different devices, so the bound
            // has to hold for the profile and not for a device.
            var reply = await owner.Call("authenticateEmail", new { email = "many@example.com", password = "pass-word", anonymousId = $"invented-device-{i:D6}" });
            Assert.True(reply.IsSuccess, reply.Json);
            tokens.Add(reply.SessionToken!);
        }
        var keep = h.Backend.Options.MaxSessionsPerProfile;
        // The count is read from the table itself, which shows that dropped sessions are deleted
        // and not merely refused. Without pooling, the file handle closes with the connection.
        using (var db = new SqliteConnection($"Data Source={h.DatabasePath};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"SELECT COUNT(*) FROM sessions WHERE profile_id = '{owner.ProfileId}'";
            // SQLite returns the count as a boxed long, and a boxed value can be unboxed only to
            // its exact type, so a cast to int would throw here.
            Assert.Equal(keep, (long)cmd.ExecuteScalar()!);
        }
        // The newest work; the oldest were dropped, the first device's own session with them.
        foreach (var token in tokens.TakeLast(keep)) await new Player(h.Transport, "x") { Token = token }.Ok("heartbeat");
        // With a bound of 10, for example, tokens 0 to 19 are refused and 20 to 29 still work. The
        // players are given a token and do not sign in, since a new session would push out
        // another.
        foreach (var token in tokens.Take(tokens.Count - keep)) await new Player(h.Transport, "x") { Token = token }.Refused(ReasonCodes.NoSession, "heartbeat");
        await owner.Refused(ReasonCodes.NoSession, "heartbeat");
    }

    [Fact]
    public async Task PasswordHashesRunAFewAtATimeAndTheRestAreToldToRetry()
    {
        // One hash may run and one may wait, so with six callers at once some have to be turned
        // away.
        await using var h = await BackendHarness.Start(TransportKind.Http, c => new BackendOptions
        {
            Clock = c, PasswordIterations = 1000, MaxConcurrentHashes = 1, HashQueueLength = 1,
        });
        var owner = await h.NewPlayer();
        await owner.Ok("attachEmailIdentity", new { email = "slow@example.com", password = "pass-word" });
        // A stored hash of many rounds makes each check long enough to overlap.
        using (var db = new SqliteConnection($"Data Source={h.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The number of rounds is stored with each identity and is used for its check, so
            // raising it slows the check down whatever PasswordIterations says. The stored hash no
            // longer fits any password, which does no harm because the callers send a wrong one.
            cmd.CommandText = "UPDATE email_identities SET iterations = 3000000";
            cmd.ExecuteNonQuery();
        }
        var callers = Enumerable.Range(0, 6).Select(i => new Player(h.Transport, $"hashing-device-{i:D5}")).ToList();
        // The calls are started together and awaited as a group; awaiting them one by one would
        // never fill the queue.
        var replies = await Task.WhenAll(callers.Select(c => c.Call("authenticateEmail", new { email = "slow@example.com", password = "wrong-pass" })));
        var busy = replies.Where(r => r.ReasonCode == ReasonCodes.Busy).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, r => Assert.Equal(503, r.Status));
        Assert.All(busy, r => Assert.True((long)JObject.Parse(r.Json)["retry_after"]! >= 1));
        // Callers that got a turn receive the normal answer for a wrong password, so being busy
        // does not hide or replace the real result.
        Assert.All(replies.Except(busy), r => Assert.Equal(ReasonCodes.TokenDoesNotMatchUser, r.ReasonCode));
        // One running and one waiting make two. The third is allowed for a caller that arrives
        // after the first check has finished and takes the place it freed.
        Assert.True(replies.Length - busy.Count <= 2 + 1, "at most one running and one waiting at a time");
        // A place must be given back after a failed check as well, since with a limit of one a
        // single lost place would block password checks for good.
        Assert.Equal(0, h.Backend.Guards.Hashes.Inside);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AttachingChecksCheaplyFirstAndIsThrottledPerProfile(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        var free = h.Backend.Options.SignInFreeFailures;
        // Attaching and detaching in a loop hashes every time: past the free tries it waits, also after successes.
        for (var i = 0; i < free + 1; i++)
        {
            // Every pass uses another address, so the throttle that follows can only come from
            // counting by profile. The loop makes one attempt more than the free number, and the
            // next one has to wait.
            await p.Ok("attachEmailIdentity", new { email = $"loop{i}@example.com", password = "pass-word" });
            await p.Ok("detachEmailIdentity", new { email = $"loop{i}@example.com" });
        }
        var before = h.Snapshot();
        var waiting = await p.Refused(ReasonCodes.TooManyRequests, "attachEmailIdentity", new { email = "late@example.com", password = "pass-word" });
        Assert.True((long)JObject.Parse(waiting.Json)["retry_after"]! >= 1);
        Assert.Equal(before, h.Snapshot());
        // Moving the test clock by a minute ends the wait, with no real delay.
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        await p.Ok("attachEmailIdentity", new { email = "late@example.com", password = "pass-word" });
        // A profile that has an address is refused at once, however often: that check needs no hash and counts nothing.
        for (var i = 0; i < 20; i++)
            await p.Refused(ReasonCodes.IdentityAlreadyAttached, "attachEmailIdentity", new { email = $"more{i}@example.com", password = "pass-word" });
        var other = await h.NewPlayer();
        // The address already belongs to the first profile, which gives a different reason. The
        // second profile is not held back by the first one's attempts, because the count is kept
        // per profile.
        await other.Refused(ReasonCodes.MergeProfiles, "attachEmailIdentity", new { email = "late@example.com", password = "pass-word" });
    }
}

/// <summary>The restore steps of docs/BACKEND.md, run as written, after a clean stop and after a crash.</summary>
public class RestoreStepsTests
{
    /// <summary>
    /// Walks up from the test binaries to the folder that holds docs/BACKEND.md, then cuts out the
    /// first sh block after the restore heading. The heading, the fence followed by a bare line
    /// feed, and the word COPY used by the caller are therefore a contract with the document:
    /// rewording them there breaks this test.
    /// </summary>
    private static string RestoreScript()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "docs", "BACKEND.md"))) folder = folder.Parent;
        var doc = File.ReadAllText(Path.Combine(folder!.FullName, "docs", "BACKEND.md"));
        var section = doc[doc.IndexOf("### Restoring a backup", StringComparison.Ordinal)..];
        var start = section.IndexOf("```sh\n", StringComparison.Ordinal) + "```sh\n".Length;
        return section[start..section.IndexOf("```", start, StringComparison.Ordinal)];
    }

    /// <summary>
    /// The two rows differ in how the server ends: a clean stop, or a kill that leaves the
    /// write-ahead log behind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheDocumentedRestoreStepsBringBackTheBackup(bool crash)
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-restore-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "backend.db");
        var copy = Path.Combine(folder, "copy.db");
        try
        {
            // The server runs as a process of its own, because a crash can be imitated only by
            // killing the process.
            var (server, address) = await FaultTests.StartProcess(db);
            string kept, lost;
            using (var transport = new Coaster.Backend.Transport.HttpTransport(address))
            {
                var p = new Player(transport, "restore-test-device-01");
                await p.SignIn();
                kept = (string)(await p.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "kept" } }))["entityId"]!;
                // The backup is taken between the two entities while the server is still running,
                // so it must hold the first and not the second.
                Assert.Equal(0, await BackendServer.RunCommandLine(["--db", db, "--backup", copy]));
                lost = (string)(await p.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "after" } }))["entityId"]!;
            }
            if (crash) server.Kill();
            else
            {
                // Process.Kill ends the server without letting it clean up, so the clean stop goes
                // through the kill command, which can send TERM.
                using var term = System.Diagnostics.Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                await term.WaitForExitAsync();
            }
            await server.WaitForExitAsync();
            // This proves that the two rows start the restore from different states: the log file
            // remains after a crash and is gone after a clean stop.
            Assert.Equal(crash, File.Exists(db + "-wal"));

            // With -e the shell stops at the first command that fails, so a broken step shows in
            // the exit code. COPY becomes the path of the backup, and relative names in the steps
            // refer to the test folder.
            var info = new System.Diagnostics.ProcessStartInfo("sh", ["-e", "-c", RestoreScript().Replace("COPY", copy, StringComparison.Ordinal)])
            {
                WorkingDirectory = folder, RedirectStandardError = true, UseShellExecute = false,
            };
            using (var restore = System.Diagnostics.Process.Start(info)!)
            {
                // The error stream is read to its end before waiting, because a child that fills
                // the pipe would block and never exit.
                var errors = await restore.StandardError.ReadToEndAsync();
                await restore.WaitForExitAsync();
                Assert.True(restore.ExitCode == 0, errors);
            }
            // The steps must set the old database aside in the damaged folder, not delete it.
            Assert.True(File.Exists(Path.Combine(folder, "damaged", "backend.db")));
            // A log left from the old database would lie beside the restored file under the name
            // SQLite looks for, and could get mixed up with it on opening.
            Assert.False(File.Exists(db + "-wal"));

            var (restarted, address2) = await FaultTests.StartProcess(db);
            try
            {
                using var transport = new Coaster.Backend.Transport.HttpTransport(address2);
                var reader = new Player(transport, "restore-test-reader-01");
                await reader.SignIn();
                Assert.Equal("kept", (string)(await reader.Ok("readEntity", new { entityId = kept }))["data"]!["name"]!);
                // The entity made after the backup must be gone. Finding it would mean that the
                // server had opened the old database and not the copy.
                await reader.Refused(ReasonCodes.EntityNotFound, "readEntity", new { entityId = lost });
            }
            finally
            {
                restarted.Kill();
                // Kill returns before the process has ended, so this waits for the exit before the
                // database file is examined.
                await restarted.WaitForExitAsync();
            }
            FaultTests.AssertIntact(db);
        }
        finally
        {
            // The backup ran inside the test process, where pooled SQLite connections can keep
            // files open, so the pools are emptied before the folder is deleted.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
