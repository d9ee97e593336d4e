/*
 * Checks that the game's static online calls reach the services registered with the host, and what
 * they answer when no backend can be used. Callbacks arrive while the HeadlessHost is stepped, so
 * the tests run it until one has fired and then read the registered objects, the host's errors or
 * the files in its data folder.
 */
using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Tests.Online;

namespace Coaster.Tests.Services;

/// <summary>What the host registers is what the game uses: transport, recorders and network state come by construction.</summary>
public class HostServicesTests
{
    [Fact]
    public void TheGameUsesTheTransportAnalyticsRecorderAndNetworkStateItsHostRegistered()
    {
        var folder = Directory.CreateTempSubdirectory("coaster-services-").FullName;
        // The outer transport records the calls that pass through it, so the test can see which
        // operations the game sent.
        var transport = new RecordingTransport(new CannedTransport(new()));
        // Two events are kept in memory, so the third one sent below must push out the first.
        var analytics = new AnalyticsRecorder(folder, kept: 2);
        var network = new NetworkState { Offline = true };
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder the recorder writes to.
            using var host = new HeadlessHost(services: s => s.Add<IBackendTransport>(transport).Add(analytics).Add(network));

            bool signedIn = false;
            qvCloud.Authenticate(_ => signedIn = true, null);
            Assert.True(host.RunUntil(() => signedIn, 5));
            Assert.Equal(new[] { "authenticateAnonymous" }, transport.Calls.Select(c => c.Operation));

            foreach (var name in new[] { "a", "b", "c" }) AnalyticsService.CustomEvent(name, new Dictionary<string, object> { ["n"] = name });
            Assert.Equal(new[] { "b", "c" }, analytics.Events.Select(e => e.Name));
            // The limit of two applies to memory only: the file still has a line for each of the
            // three events.
            Assert.Equal(3, File.ReadAllLines(analytics.FilePath).Length);
            // The registered recorder takes the place of the host's own instead of running beside
            // it, so no analytics file appears in the data folder.
            Assert.False(File.Exists(Path.Combine(host.DataDir, AnalyticsService.FileName)));

            // A numeric address needs no name lookup, so an error about resolving the host can
            // only come from the registered offline state.
            var request = WebRequest.Get("http://127.0.0.1:1/");
            request.SendWebRequest();
            host.Step(2);
            Assert.Equal("Cannot resolve destination host", request.error);
            Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
            // Reachability is read with no step in between: it follows the two flags directly.
            network.OnWifi = false;
            network.Offline = false;
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void WithoutATransportEveryCallAnswersThatTheBackendIsNotAvailable()
    {
        using var host = new HeadlessHost();
        CloudResult? failed = null;
        // A success here fails the test at once instead of letting the wait below run out.
        qvCloud.Authenticate(_ => Assert.Fail("signed in without a backend"), f => failed = f);
        Assert.True(host.RunUntil(() => failed is not null, 5));
        Assert.Equal(ReasonCodes.Unreachable, failed!.errorCode);
        Assert.Contains("The backend is not available.", failed.errorMessage);
    }

    [Fact]
    public void AnEmbeddedDatabaseThatCannotOpenIsLoggedAndLeavesTheGameOffline()
    {
        using var host = new HeadlessHost();
        // A folder where the database file should be.
        Directory.CreateDirectory(Path.Combine(host.DataDir, InProcessTransport.DatabaseFileName));
        LaunchServices.Register(host.Engine.Services, LaunchOptions.Parse([]).options!, host.DataDir);
        Assert.Contains(host.Errors, e => e.StartsWith("The embedded backend could not open its database", StringComparison.Ordinal));
        // A failed open must leave no transport behind; sign-in then ends with the same code as
        // when none was registered.
        Assert.False(host.Engine.Services.Has<IBackendTransport>());

        CloudResult? failed = null;
        qvCloud.Authenticate(null, f => failed = f);
        Assert.True(host.RunUntil(() => failed is not null, 5));
        Assert.Equal(ReasonCodes.Unreachable, failed!.errorCode);
    }

    [Fact]
    public void TheAnalyticsStandInKeepsTheLatestThousandEventsAndItsFileKeepsEveryOne()
    {
        using var host = new HeadlessHost();
        // Sends e0 to e1004. Memory drops the first five and so begins at e5, while the file has
        // all 1005 lines.
        for (int i = 0; i < AnalyticsRecorder.DefaultKept + 5; i++)
            AnalyticsService.CustomEvent("e" + i, new Dictionary<string, object>());
        var events = host.Engine.Services.Get<AnalyticsRecorder>().Events;
        Assert.Equal(AnalyticsRecorder.DefaultKept, events.Count);
        Assert.Equal(("e5", "e1004"), (events[0].Name, events[^1].Name));
        Assert.Equal(AnalyticsRecorder.DefaultKept + 5, File.ReadAllLines(Path.Combine(host.DataDir, AnalyticsService.FileName)).Length);
    }
}
