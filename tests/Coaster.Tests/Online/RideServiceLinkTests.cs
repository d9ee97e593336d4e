/*
 * Follows RideServiceLink from its first sign-in attempt to offline and, in the second test, back
 * online. Keep starts the link, and stepping the host then drives its state: SigningIn, Offline
 * once the attempt fails or takes too long, and Online when a later retry gets through. Both tests
 * use real loopback sockets, so the port is settled before the transport is built. A draft saved
 * while offline waits on the device and is sent after the link recovers.
 */
using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Server;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online;

/// <summary>The link to a backend server that is out of reach at first and starts later.</summary>
public class RideServiceLinkTests
{
    [Fact]
    public void ASignInThatHangsIsGivenUpAfterItsSecondsAndSaidOffline()
    {
        // A server that takes the connection and never answers.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var host = new HeadlessHost(services: s => s.Add<IBackendTransport>(new HttpTransport(new Uri($"http://127.0.0.1:{port}"))));
        try
        {
            var link = RideServiceLink.Keep();
            // The two steps bracket the limit: half a second before it the link is still signing
            // in, half a second past it the link is offline.
            host.StepSeconds(RideServiceLink.GiveUpSeconds - 0.5);
            Assert.Equal(RideServiceState.SigningIn, link.State);
            host.StepSeconds(1);
            Assert.Equal(RideServiceState.Offline, link.State);
            Assert.True(RideServiceLink.GiveUpSeconds < 10);
        }
        finally
        {
            host.Dispose();
            listener.Stop();
        }
    }

    [Fact]
    public async Task OfflineIsSaidWithinSecondsAndTheDraftKeptOnTheDeviceIsSentOnceTheServerStarts()
    {
        var folder = Directory.CreateTempSubdirectory("coaster-link-");
        // Nothing listens on this port yet. The server started below must take the same one,
        // because the transport's address is fixed here.
        int port = FaultTests.FreePort();
        var host = new HeadlessHost(services: s => s.Add<IBackendTransport>(new HttpTransport(new Uri($"http://127.0.0.1:{port}"))));
        RunningServer? server = null;
        try
        {
            var link = RideServiceLink.Keep();
            var failures = new List<WUXO_ERROR>();
            var sent = new List<WUXO_RIDE_DATA>();
            // The handlers are attached before the host runs, while the link is still signing in,
            // so the first failure cannot be missed.
            link.SignInFailed += failures.Add;
            link.DraftSent += sent.Add;
            Assert.Equal(RideServiceState.SigningIn, link.State);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Assert.True(host.RunUntilReal(() => link.State == RideServiceState.Offline, 10), "the link never said it was offline");
            Assert.True(watch.Elapsed.TotalSeconds < RideServiceLink.GiveUpSeconds + 1, $"offline said after {watch.Elapsed.TotalSeconds:F1} s");
            Assert.Single(failures);

            // A draft saved offline is kept on the device under a temporary id.
            var ride = new WUXO_RIDE_DATA { name = "Kept while offline", jsonDataDraft = "{\"pieces\":3}" };
            bool saved = false;
            WUXO.SaveRideDraft(ride, ride.jsonDataDraft, _ => saved = true, e => Assert.Fail(e.ToString()));
            Assert.True(host.RunUntilReal(() => saved, 10));
            var kept = Assert.Single(WUXO.GetCachedDraftRides(false).rides);
            Assert.StartsWith(WUXO.TempIdPrefix, kept.rideDataId);

            // Retries while the server is away stay quiet; the next one after it starts reaches it.
            Assert.True(host.RunUntilReal(() =>
            {
                // Each poll also pushes the host's clock on by 0.05 s, so the pause between
                // retries passes sooner than in real time.
                host.Clock.Advance(0.05);
                return host.Log.Any(l => l.Type == LogType.Log && l.Message.StartsWith("ride service: still offline", StringComparison.Ordinal));
            }, 20), "no retry while offline");
            // SignInFailed was raised for the first failure only; the retry just seen left nothing
            // but a log line.
            Assert.Single(failures);
            server = await BackendServer.StartAsync(new ServerSettings($"http://127.0.0.1:{port}", Path.Combine(folder.FullName, "server.db"), null,
                new BackendOptions { PasswordIterations = 1000 }));
            Assert.True(host.RunUntilReal(() =>
            {
                host.Clock.Advance(0.05);
                return sent.Count > 0;
            }, 30), "the kept draft was never sent");
            Assert.Equal(RideServiceState.Online, link.State);
            // Once sent, the draft leaves the device's cache, and the ride reported by DraftSent
            // carries an id without the temporary prefix.
            Assert.Empty(WUXO.GetCachedDraftRides(false).rides);

            var stored = Assert.Single(sent);
            Assert.DoesNotContain(WUXO.TempIdPrefix, stored.rideDataId);
            WUXO_RIDE_DATA? read = null;
            // Reading the ride back by its new id shows that the server holds the draft's content
            // and that the signed-in user owns it.
            WUXO.GetRideData(stored.rideDataId, r => read = r, e => Assert.Fail(e.ToString()));
            Assert.True(host.RunUntilReal(() => read != null, 10));
            Assert.Equal(("Kept while offline", "{\"pieces\":3}", qvCloud.CloudUserId()), (read!.name, read.jsonDataDraft, read.owner));
        }
        finally
        {
            // The host goes first, so the link stops before its server does. The server is null if
            // the test failed before starting it, and the folder goes last because the database
            // lies in it.
            host.Dispose();
            if (server != null) await server.DisposeAsync();
            folder.Delete(true);
        }
    }
}
