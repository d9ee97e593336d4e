/*
 * Checks what the backend does once its storage is gone: /health has to turn from 200 to 503, and
 * a write has to be refused with the storage-unavailable reason instead of being acknowledged. One
 * test starts the backend through BackendHarness and deletes its folder while it runs; the other
 * starts a server process on a 3 MB tmpfs and fills it with blobs. Both ask for a 200 first, so
 * that the later 503 can be put down to the loss. Health is asked again after the refused writes,
 * because a refusal must not make the server look well again.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>/health and the writes after storage is lost: the database folder deleted, the disk full.</summary>
public class StorageHealthTests
{
    /// <summary>
    /// GetAsync does not throw on an error status, so a 503 comes back here as a number to compare;
    /// only a failed connection throws.
    /// </summary>
    private static async Task<int> Health(HttpClient http, Uri address)
    {
        using var response = await http.GetAsync(new Uri(address, "health"));
        return (int)response.StatusCode;
    }

    [Fact]
    public async Task AfterTheDatabaseFolderIsDeletedHealthFailsAndNoWriteIsAcknowledged()
    {
        var lines = new ConcurrentQueue<string>();
        await using var h = await BackendHarness.Start(TransportKind.Http, c => new BackendOptions { Clock = c, PasswordIterations = 1000, Log = lines.Enqueue });
        var p = await h.NewPlayer();
        await p.Ok("createEntity", new { entityType = "wuxRide", data = new { n = 1 } });
        using var http = new HttpClient();
        Assert.Equal(200, await Health(http, h.Address!));

        // On Linux, files that are still open can be unlinked, so a server could go on writing to
        // a database that no longer has a name. That is the false acknowledgement this test guards
        // against.
        Directory.Delete(h.Folder, recursive: true);
        // Asked before any write is tried, so the server has to notice the loss without a failed
        // write to tell it.
        Assert.Equal(503, await Health(http, h.Address!));
        for (var i = 0; i < 5; i++)
        {
            var reply = await p.Call("createEntity", new { entityType = "wuxRide", data = new { n = i } });
            Assert.Equal((503, ReasonCodes.StorageUnavailable), (reply.Status, reply.ReasonCode));
        }
        await p.Refused(ReasonCodes.StorageUnavailable, "updateUserName", new { userName = "Gone" });
        Assert.Equal(503, await Health(http, h.Address!));
        // One clear line says so, however many writes were refused after it.
        Assert.Single(lines, l => l.Contains("no longer the one the server opened", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithTheDiskFullHealthFailsAndNoWriteIsAcknowledged()
    {
        // A small tmpfs of its own, mounted in a private namespace that ends with the server.
        var folder = Path.Combine(Path.GetTempPath(), "coaster-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "backend.db");
        // Declared outside the try so that the finally block can stop the server, and so that it
        // stays null if the start itself throws.
        Process? server = null;
        try
        {
            // Needs unshare(1) and user namespaces (or root), as on Linux build machines.
            (server, var address) = await FaultTests.StartProcessIn(
                ["unshare", "-rm", "sh", "-c", "mount -t tmpfs -o size=3m coaster-full \"$0\" && exec \"$@\"", folder], db, null);
            using var http = new HttpClient();
            using var transport = new HttpTransport(address);
            var p = new Player(transport, "full-disk-device-0001");
            await p.SignIn();
            Assert.Equal(200, await Health(http, address));

            var blob = new string('x', 400_000);
            var acknowledged = 0;
            BackendReply? refused = null;
            // 40 x 400,000 is 16 million characters against a 3 MB disk, so a refusal is expected
            // long before the bound, which only stops the loop if the server never refuses.
            for (var i = 0; i < 40 && refused == null; i++)
            {
                var reply = await p.Call("createEntity", new { entityType = "blob", data = new { i, blob } });
                if (reply.IsSuccess) acknowledged++;
                else refused = reply;
            }
            Assert.NotNull(refused);
            // At least one write must have gone through, or the refusal could have a cause other
            // than the disk filling up.
            Assert.True(acknowledged > 0);
            Assert.Equal((503, ReasonCodes.StorageUnavailable), (refused.Status, refused.ReasonCode));
            Assert.Equal(503, await Health(http, address));
            for (var i = 0; i < 3; i++)
            {
                var reply = await p.Call("createEntity", new { entityType = "blob", data = new { i, blob } });
                Assert.Equal((503, ReasonCodes.StorageUnavailable), (reply.Status, reply.ReasonCode));
            }
            Assert.Equal(503, await Health(http, address));
            // Reads still answer.
            await p.Ok("readPlayerState");
        }
        finally
        {
            if (server is { HasExited: false })
            {
                // The mount is private to the server's namespace and goes with it, so the exit is
                // awaited before the folder beneath is deleted.
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
