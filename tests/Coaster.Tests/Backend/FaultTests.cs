/*
 * Checks that stored data survives writers racing each other and a server process killed under
 * load. The first test lets two sessions of one player overwrite the same singleton while a reader
 * looks for blended values. The second runs the server executable on a database file, kills it
 * amid writes, restarts it on that file and reads back what was acknowledged. StartProcess
 * forwards to StartProcessIn, which takes a port from FreePort, launches the command and polls the
 * health path until it answers. The caller owns the returned process and has to kill it, as the
 * test does before AssertIntact reads the file.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Coaster.Backend.Transport;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

[Collection(NoEngineCollection.Name)]
public class FaultTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task TwoClientsWritingOneSingletonEndInOneValueNeverAMix(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var first = await h.NewPlayer();
        // The same player signed in twice, as on two devices sharing the account.
        var second = new Player(h.Transport, first.AnonymousId);
        await second.SignIn();
        Assert.NotEqual(first.Token, second.Token);

        // A value is 200,000 copies of one letter, so a blend of two writes shows up as more than
        // one distinct character in Reader.
        static string Value(char c) => "{\"rides\":\"" + new string(c, 200_000) + "\"}";
        async Task Writer(Player p, char c)
        {
            // Neither writer knows how far the other has got, so both send version -1 instead of
            // the version they expect to replace.
            for (var i = 0; i < 15; i++) await p.Ok("updateSingleton", new { entityType = "wuxFavs", data = Value(c), version = -1 });
        }
        var mixes = 0;
        async Task Reader()
        {
            for (var i = 0; i < 30; i++)
            {
                var reply = await first.Call("readSingleton", new { entityType = "wuxFavs" });
                // An empty reply has nothing to parse and says nothing about mixing, so the round
                // is skipped.
                if (reply.Json.Length == 0) continue;
                var rides = (string)JObject.Parse(reply.Json)["data"]!["data"]!["rides"]!;
                if (rides.Distinct().Count() != 1) Interlocked.Increment(ref mixes);
            }
        }
        await Task.WhenAll(Writer(first, 'a'), Writer(second, 'b'), Reader());

        var end = (string)(await first.Ok("readSingleton", new { entityType = "wuxFavs" }))["data"]!["rides"]!;
        Assert.Equal(0, mixes);
        // Either writer may land last, so both letters are accepted as the end value.
        Assert.True(end == new string('a', 200_000) || end == new string('b', 200_000));
        // Two writers with 15 updates each give version 30; a lost or doubled write would give
        // another number.
        Assert.Equal(30, (int)(await second.Ok("readSingleton", new { entityType = "wuxFavs" }))["version"]!);
    }

    [Fact]
    public async Task AKilledServerKeepsEveryAcknowledgedWriteAfterRestart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coaster-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "backend.db");
        try
        {
            var acknowledged = new ConcurrentBag<(string AnonymousId, string EntityId, string Payload)>();
            var (server, address) = await StartProcess(db);
            using (var transport = new HttpTransport(address))
            {
                // ToList starts all eight writers now. Select alone is lazy, so the wait below
                // would watch for writes that had not begun.
                var writers = Enumerable.Range(0, 8).Select(async w =>
                {
                    var p = new Player(transport, $"kill-test-device-{w:D4}");
                    await p.SignIn();
                    // Bounded: the kill ends the burst long before the last round.
                    for (var i = 0; i < 5000; i++)
                    {
                        var payload = $"w{w}-{i}";
                        var reply = await p.Call("createEntity", new { entityType = "burst", data = new { payload } });
                        // Once the server is gone a call fails and its writer stops. That last
                        // write is not recorded, because without an acknowledgement it may or may
                        // not have been stored.
                        if (!reply.IsSuccess) return;
                        acknowledged.Add((p.AnonymousId, (string)JObject.Parse(reply.Json)["data"]!["entityId"]!, payload));
                    }
                }).ToList();
                var watch = Stopwatch.StartNew();
                while (acknowledged.Count < 400 && watch.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(10);
                // The kill comes while writers are still sending. Waiting for the exit ensures the
                // old process has let go of the database file before another opens it.
                server.Kill();
                await server.WaitForExitAsync();
                await Task.WhenAll(writers);
            }
            // The wait above also ends after 20 seconds, so this stops a slow run from passing
            // with hardly any writes tested.
            Assert.True(acknowledged.Count >= 400, $"only {acknowledged.Count} writes before the kill");

            var (restarted, address2) = await StartProcess(db);
            try
            {
                using var transport = new HttpTransport(address2);
                var reader = new Player(transport, "kill-test-reader-device");
                await reader.SignIn();
                foreach (var (_, entityId, payload) in acknowledged)
                {
                    var entity = await reader.Ok("readEntity", new { entityId });
                    Assert.Equal(payload, (string)entity["data"]!["payload"]!);
                }
                // Each writer's profile is still the one its device signs in to.
                var device = new Player(transport, acknowledged.First().AnonymousId);
                var state = await device.SignIn();
                Assert.False((bool)state["newUser"]!);
            }
            finally
            {
                // The server has to be gone before the file is checked and its folder deleted.
                restarted.Kill();
                await restarted.WaitForExitAsync();
            }

            FaultTests.AssertIntact(db);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the server executable on a free port and waits for its health answer; its output lines go to <paramref name="output"/>.</summary>
    internal static Task<(Process Process, Uri Address)> StartProcess(string db, ConcurrentQueue<string>? output = null, params string[] extra) =>
        StartProcessIn([], db, output, extra);

    /// <summary>As <see cref="StartProcess"/>, with the server's command line handed to <paramref name="launcher"/> (a command and its arguments).</summary>
    internal static async Task<(Process Process, Uri Address)> StartProcessIn(string[] launcher, string db, ConcurrentQueue<string>? output, params string[] extra)
    {
        var port = FreePort();
        var serverDll = Path.Combine(AppContext.BaseDirectory, "Coaster.Server.dll");
        // With an empty launcher the command is dotnet itself; otherwise the launcher's first item
        // becomes the executable and the rest, dotnet included, its arguments.
        var command = launcher.Concat(new[] { "dotnet", serverDll, "--urls", $"http://127.0.0.1:{port}", "--db", db }).Concat(extra).ToList();
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in command.Skip(1)) info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        // Both streams are drained even when no queue is given, since a full pipe would block the
        // server.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) output?.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) output?.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // Up to 200 tries with 100 ms between them give the server about 20 seconds when
        // connections are refused at once, and longer when tries run into the 2 second timeout.
        for (var i = 0; i < 200; i++)
        {
            try
            {
                if ((await http.GetAsync(new Uri(address, "health"))).IsSuccessStatusCode) return (process, address);
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (process.HasExited) break;
            await Task.Delay(100);
        }
        if (!process.HasExited) process.Kill();
        throw new InvalidOperationException("The server process did not start.");
    }

    /// <summary>SQLite's own check of the whole database file.</summary>
    internal static void AssertIntact(string db)
    {
        // Without pooling the file handle is closed on dispose, so the folder can be deleted
        // afterwards.
        using var check = new SqliteConnection($"Data Source={db};Pooling=False");
        check.Open();
        using var cmd = check.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", cmd.ExecuteScalar());
    }

    internal static int FreePort()
    {
        // Port 0 lets the system pick an unused port, known only after Start. Disposing the
        // listener frees it for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
