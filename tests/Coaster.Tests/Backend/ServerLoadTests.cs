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

    /// <summary>Client sockets connected to <paramref name="port"/> from 127.0.0.1 that the server has not closed (from /proc/net/tcp).</summary>
    private static int Established(int port)
    {
        var remote = ":" + port.ToString("X4", CultureInfo.InvariantCulture);
        return File.ReadLines("/proc/net/tcp").Skip(1)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Count(f => f[1].StartsWith("0100007F:", StringComparison.Ordinal) && f[2].EndsWith(remote, StringComparison.Ordinal) && f[3] == "01");
    }

    [Fact]
    public async Task TwentyThousandIdleConnectionsFromOneHostLeaveTheServerServingOthers()
    {
        const int Idle = 20_000;
        var folder = NewFolder("idle");
        var output = new ConcurrentQueue<string>();
        // The server keeps this machine's open-file limit (20,000 here, where it crashed before).
        var (server, address) = await FaultTests.StartProcess(Path.Combine(folder, "backend.db"), output, "--keep-alive-seconds", "4", "--request-headers-seconds", "4");
        var idle = new List<Socket>();
        Process? holder = null;
        try
        {
            Assert.Contains(output, l => l.Contains("maxConnectionsPerAddress=256", StringComparison.Ordinal) && l.Contains("keepAliveSeconds=4", StringComparison.Ordinal));
            // The well-behaved client is another loopback address (127.0.0.2), so the idle host (127.0.0.1) is someone else.
            using var http = new HttpClient(new SocketsHttpHandler
            {
                ConnectCallback = async (context, ct) =>
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    s.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                    await s.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(s, ownsSocket: true);
                },
            });
            using var transport = new HttpTransport(address, http);
            var player = new Player(transport, "well-behaved-device-01");
            await player.SignIn();
            await Heartbeats(player, 100);
            var unloaded = P99(await Heartbeats(player, 300));

            // This process may hold only so many sockets: a shell beside it holds the rest, from the same address.
            var port = address.Port;
            var own = (int)Math.Min(Idle / 2, RaiseOwnFileLimit(65_536) - 2_000);
            holder = Process.Start(new ProcessStartInfo("bash", ["-c",
                $"n=0; for i in $(seq {Idle - own}); do exec {{fd}}<>/dev/tcp/127.0.0.1/{port} 2>/dev/null && n=$((n+1)); done; echo \"opened $n\"; exec sleep 600"])
            { RedirectStandardOutput = true, UseShellExecute = false })!;
            foreach (var batch in Enumerable.Range(0, own).Chunk(500))
            {
                var sockets = batch.Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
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
            using (var opened = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
                Assert.StartsWith("opened", await holder.StandardOutput.ReadLineAsync(opened.Token));
            var loaded = P99(await Heartbeats(player, 300));
            Assert.False(server.HasExited, "the server stopped under idle connections");
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(address, "health"))).StatusCode);
            Assert.True(loaded < Math.Max(50, 3 * unloaded), $"p99 {loaded:F1} ms with {Idle} idle connections, {unloaded:F1} ms without");
            // The operator learns of it in a line every 10 s at most, not one per refused connection.
            Assert.InRange(output.Count(l => l.Contains("connection limit per address (256) reached", StringComparison.Ordinal)), 1, 6);

            // After the keep-alive time the server has closed every idle connection.
            var deadline = Stopwatch.StartNew();
            int open;
            do
            {
                await Task.Delay(500);
                open = Established(port);
            }
            while (open > 0 && deadline.Elapsed < TimeSpan.FromSeconds(15));
            Assert.Equal(0, open);
            Assert.False(server.HasExited);
            await player.Ok("heartbeat");
        }
        finally
        {
            foreach (var s in idle) s.Dispose();
            if (holder is { HasExited: false })
            {
                holder.Kill();
                await holder.WaitForExitAsync();
            }
            holder?.Dispose();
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
