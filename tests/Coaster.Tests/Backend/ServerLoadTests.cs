using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Backend;

/// <summary>
/// The real server process under a flood from one host, while another player's calls keep their latency. Figures are
/// compared against bounds generous enough for a busy shared machine: each test measures the same client unloaded first.
/// </summary>
public class ServerLoadTests
{
    private static double P99(List<double> ms)
    {
        ms.Sort();
        return ms[(int)Math.Ceiling(ms.Count * 0.99) - 1];
    }

    private static async Task<List<double>> Heartbeats(Player p, int count)
    {
        var ms = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var started = Stopwatch.GetTimestamp();
            await p.Ok("heartbeat");
            ms.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return ms;
    }

    /// <summary>Raises this process's open-file limit (the server, started before, keeps its own); answers the limit in force.</summary>
    private static long RaiseOwnFileLimit(long wanted)
    {
        try
        {
            using var prlimit = Process.Start(new ProcessStartInfo("prlimit", ["--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), $"--nofile={wanted}:{wanted}"])
            { RedirectStandardError = true, UseShellExecute = false });
            prlimit?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No prlimit: the count below scales to the limit there is.
        }
        var line = File.ReadLines("/proc/self/limits").First(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3], CultureInfo.InvariantCulture);
    }

    private static async Task Stop(Process server)
    {
        if (server.HasExited) return;
        using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await server.WaitForExitAsync(limit.Token);
    }

    private static string NewFolder(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"coaster-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public async Task TwentyThousandIdleConnectionsFromOneHostLeaveTheServerServingOthers()
    {
        var folder = NewFolder("idle");
        var output = new ConcurrentQueue<string>();
        // The server keeps the open-file limit of this machine (20,000 here, as where it crashed before).
        var (server, address) = await FaultTests.StartProcess(Path.Combine(folder, "backend.db"), output, "--keep-alive-seconds", "4", "--request-headers-seconds", "4");
        var idle = new List<Socket>();
        try
        {
            Assert.Contains(output, l => l.Contains("maxConnectionsPerAddress=256", StringComparison.Ordinal) && l.Contains("keepAliveSeconds=4", StringComparison.Ordinal));
            var limit = RaiseOwnFileLimit(65_536);
            var count = (int)Math.Min(20_000, limit - 2_000);
            using var transport = new HttpTransport(address);
            var player = new Player(transport, "well-behaved-device-01");
            await player.SignIn();
            await Heartbeats(player, 100);
            var unloaded = P99(await Heartbeats(player, 300));

            // The idle host is another loopback address, so the well-behaved client (127.0.0.1) is someone else.
            var port = address.Port;
            foreach (var batch in Enumerable.Range(0, count).Chunk(500))
            {
                var sockets = batch.Select(_ =>
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    // IP_BIND_ADDRESS_NO_PORT: pick the local port at connect, so 20,000 sockets do not each hold one of their own.
                    s.SetRawSocketOption(0, 24, BitConverter.GetBytes(1));
                    s.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                    return s;
                }).ToList();
                idle.AddRange(sockets);
                await Task.WhenAll(sockets.Select(async s =>
                {
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                    try
                    {
                        await s.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException)
                    {
                        // Refused or dropped at the limit is fine: what matters is that the server keeps serving.
                    }
                }));
            }
            var loaded = P99(await Heartbeats(player, 300));
            Assert.False(server.HasExited, "the server stopped under idle connections");
            using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) })
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(address, "health"))).StatusCode);
            Assert.True(loaded < Math.Max(50, 3 * unloaded), $"p99 {loaded:F1} ms with {count} idle connections, {unloaded:F1} ms without");

            // After the keep-alive time every idle connection is closed by the server (a read sees its end).
            var deadline = Stopwatch.StartNew();
            int open;
            do
            {
                await Task.Delay(500);
                open = idle.Count(s => s.Connected && !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
            }
            while (open > 0 && deadline.Elapsed < TimeSpan.FromSeconds(15));
            Assert.Equal(0, open);
            Assert.False(server.HasExited);
            await player.Ok("heartbeat");
        }
        finally
        {
            foreach (var s in idle) s.Dispose();
            await Stop(server);
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        Assert.Equal(0, server.ExitCode);
    }

    [Fact]
    public async Task AFloodOfPasswordCallsFromOneSessionLeavesOtherPlayersFast()
    {
        var folder = NewFolder("hash");
        // Full-strength hashing, two at a time.
        var (server, address) = await FaultTests.StartProcess(Path.Combine(folder, "backend.db"), null, "--max-concurrent-hashes", "2");
        try
        {
            using var transport = new HttpTransport(address);
            var attacker = new Player(transport, "flooding-device-00001");
            await attacker.SignIn();
            await attacker.Ok("attachEmailIdentity", new { email = "flood@example.com", password = "first-pass" });
            var other = new Player(transport, "other-player-device-01");
            await other.SignIn();
            await Heartbeats(other, 100);
            var unloaded = P99(await Heartbeats(other, 200));

            // 60 attach calls with bad passwords (too short, or for a profile that has its address already), and hashing
            // sign-ins with wrong passwords beside them.
            var attaches = Enumerable.Range(0, 60).Select(i => attacker.Call("attachEmailIdentity",
                new { email = $"flood{i}@example.com", password = i % 2 == 0 ? "abc" : $"guess-{i}" })).ToList();
            var signIns = Enumerable.Range(0, 20).Select(i => new Player(transport, $"flood-sign-in-{i:D6}")
                .Call("authenticateEmail", new { email = $"nobody{i}@example.com", password = "guess" })).ToList();
            var flood = Task.WhenAll(attaches.Concat(signIns));
            var loaded = new List<double>();
            while (!flood.IsCompleted || loaded.Count < 200) loaded.AddRange(await Heartbeats(other, 20));
            var replies = await flood;

            Assert.All(replies.Take(60), r => Assert.Contains(r.ReasonCode, new[] { ReasonCodes.InvalidParameter, ReasonCodes.IdentityAlreadyAttached }));
            Assert.All(replies.Skip(60), r => Assert.Contains(r.ReasonCode, new[] { ReasonCodes.TokenDoesNotMatchUser, ReasonCodes.Busy }));
            var p99 = P99(loaded);
            Assert.True(p99 < 50, $"heartbeat p99 {p99:F1} ms during the flood ({loaded.Count} calls), {unloaded:F1} ms before");
        }
        finally
        {
            await Stop(server);
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
