/*
 * Runs the MonitorOnlineStatus component in a headless game and compares its two flags with the
 * heartbeats that RecordingTransport notes. Both tests use synchronous replies, so a heartbeat's
 * answer reaches the game on the next frame. One follows the rhythm and the end of the beats, the
 * other a backend that stops answering them.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online;

public class MonitorOnlineStatusTests
{
    [Fact]
    public async Task TheMonitorBeatsEveryTenRealSecondsWhileSignedInAndStopsWhenIdle()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        var host = w.Host;
        host.FrameSeconds = 0.25;
        var monitor = new GameObject("status").AddComponent<MonitorOnlineStatus>();
        host.StepSeconds(12);
        Assert.False(monitor.Authenticated() || monitor.AuthenticatedAndOnline());

        w.SignIn();
        // Stops scaled game time, so beats that still arrive must be timed by real seconds.
        Time.timeScale = 0f;
        host.StepSeconds(40);
        Assert.True(monitor.Authenticated() && monitor.AuthenticatedAndOnline());
        var beats = w.Transport!.Calls.Where(c => c.Operation == "heartbeat").Select(c => c.At).ToList();
        Assert.InRange(beats.Count, 3, 4);
        // A beat can only go out on a frame, so with quarter-second frames the gap may run up to
        // three frames over ten seconds.
        for (int i = 1; i < beats.Count; i++) Assert.InRange(beats[i] - beats[i - 1], 10.0, 10.75);

        // Heartbeats never keep the session alive: once idle, the monitor clears both flags and sends nothing.
        host.StepSeconds(1200);
        int sent = w.Transport.Calls.Count(c => c.Operation == "heartbeat");
        Assert.False(monitor.Authenticated() || monitor.AuthenticatedAndOnline());
        host.StepSeconds(30);
        Assert.Equal(sent, w.Transport.Calls.Count(c => c.Operation == "heartbeat"));
        // timeScale is static, so the 0 set above is undone.
        Time.timeScale = 1f;
    }

    [Fact]
    public async Task SignedInButUnreachableShowsAsAuthenticatedAndOffline()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.SignIn();
        // Only heartbeats are cut off; the session opened above stays valid.
        w.Transport!.Offline.Add("heartbeat");
        var monitor = new GameObject("status").AddComponent<MonitorOnlineStatus>();
        w.Host.Step(3);
        Assert.True(monitor.Authenticated());
        Assert.False(monitor.AuthenticatedAndOnline());

        w.Transport.Offline.Clear();
        // Long enough for the next ten-second beat and its reply.
        w.Host.StepSeconds(10.5);
        Assert.True(monitor.AuthenticatedAndOnline());
    }
}
