/*
 * Checks the life of a cloud session from the game's side: signing in, idling out, the running
 * server time and the delivery of callbacks. Each test starts a CloudWorld, which runs a real
 * backend and one game device, and then talks to the static qvCloud client. SignIn and Fails run
 * frames until a callback answers, while tests about overlap or timing call qvCloud directly and
 * run the frames themselves. The session ages on the engine clock, so moving host.Clock ages it
 * without real waiting.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Tests.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Online;

public class CloudSessionTests
{
    /// <summary>
    /// A reply without JSON or without a "data" member fails the calling test here or at its next
    /// lookup.
    /// </summary>
    private static JToken Data(CloudResult r) => JObject.Parse(r.jsonData!)["data"]!;

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ADeviceGetsOneProfileAndReturnsToItAfterIdlingAndAfterARestart(TransportKind kind)
    {
        // Wired by command line, the in-process database lies in the device's data folder, so
        // Restart has to find the profile on disk. It also leaves world.Transport null, so this
        // test can't count requests.
        await using var world = await CloudWorld.Start(kind, viaCommandLine: true);
        Assert.Equal("", qvCloud.CloudUserId());
        Assert.False(qvCloud.IsAuthenticated());

        var first = world.SignIn();
        Assert.True((bool)Data(first)["newUser"]!);
        string profileId = qvCloud.CloudUserId();
        Assert.Equal(profileId, (string)Data(first)["profileId"]!);
        Assert.True(qvCloud.IsAuthenticated());
        // The device secret was kept for the next run, and never shows in the reply.
        string secret = Preferences.GetString(BackendClient.AnonymousIdKey);
        Assert.True(secret.Length >= 16);
        Assert.DoesNotContain(secret, first.jsonData);

        world.IdleOut();
        Assert.False(qvCloud.IsAuthenticated());
        var again = world.SignIn();
        Assert.False((bool)Data(again)["newUser"]!);
        Assert.Equal(profileId, qvCloud.CloudUserId());

        world.Restart();
        // The id is known again before the new run has signed in.
        Assert.Equal(profileId, qvCloud.CloudUserId());
        var afterRestart = world.SignIn();
        Assert.False((bool)Data(afterRestart)["newUser"]!);
        Assert.Equal(profileId, (string)Data(afterRestart)["profileId"]!);
        // An unchanged secret shows that the later sign-ins reused it instead of making another.
        Assert.Equal(secret, Preferences.GetString(BackendClient.AnonymousIdKey));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AProfileIdAloneNeverSignsIn(TransportKind kind)
    {
        await using var world = await CloudWorld.Start(kind);
        world.SignIn();
        string victim = qvCloud.CloudUserId();

        // Another device that knows only the victim's public profile id gets a profile of its own.
        world.NewDevice();
        // Planted before this device's first sign-in, while it has no secret of its own yet.
        Preferences.SetString(BackendClient.ProfileIdKey, victim);
        var own = world.SignIn();
        Assert.NotEqual(victim, qvCloud.CloudUserId());
        Assert.True((bool)Data(own)["newUser"]!);

        // With a secret of its own beside the victim's id, it is refused and nothing changes.
        world.IdleOut();
        // Planted again, because the device has since signed in to a profile of its own.
        Preferences.SetString(BackendClient.ProfileIdKey, victim);
        var refused = world.Fails<CloudResult>((ok, fail) => qvCloud.Authenticate(ok, fail));
        Assert.Equal(CloudErrorCodes.TOKEN_DOES_NOT_MATCH_USER, refused.errorCode);
        // The error message is itself a JSON document, repeated in jsonData, so the reason code
        // can be parsed from it.
        Assert.Equal(refused.errorMessage, refused.jsonData);
        Assert.Equal(40307, (int)JObject.Parse(refused.errorMessage)["reason_code"]!);
        Assert.False(qvCloud.IsAuthenticated());
    }

    [Fact]
    public async Task OverlappingFirstSignInsReachTheSameProfile()
    {
        await using var world = await CloudWorld.Start(TransportKind.InProcess);
        var answers = new List<CloudResult>();
        // With no failure callback, a failed sign-in would leave the list short of two answers and
        // the wait below would fail.
        qvCloud.Authenticate(answers.Add, null);
        qvCloud.Authenticate(answers.Add, null);
        Assert.True(world.Host.RunUntilReal(() => answers.Count == 2));
        Assert.Equal((string)Data(answers[0])["profileId"]!, (string)Data(answers[1])["profileId"]!);
        // Both calls went out as requests of their own, so it is not a shared request that makes
        // the profiles equal.
        Assert.Equal(2, world.Transport!.JsonOf("authenticateAnonymous").Count());
    }

    [Fact]
    public async Task TheSessionIdlesOut1200SecondsAfterTheLastSuccessfulCall()
    {
        // Replies wait inside the call, so each reaches the game on the very next frame.
        await using var world = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        var host = world.Host;
        Assert.Equal(-1f, qvCloud.realtimeSinceAuthentication);
        var signIn = world.SignIn();

        // A successful call pushes the limit back, also without a success callback.
        host.Clock.Advance(600);
        CloudResult? failure = null;
        qvCloud.IncrementUserStat("logins", null, f => failure = f);
        host.Step();
        Assert.Null(failure);
        // The limit now counts from here. Had the call not moved it, the session would end 600
        // seconds after this point and fail the check at 1199.
        double lastCall = host.Clock.Now;
        // A failed call does not.
        host.Clock.Advance(300);
        world.Fails<CloudResult>((ok, fail) => qvCloud.GetGlobalData("no-such-entity", ok, fail));

        // Worked out from the current time because Fails ran frames that may have moved the clock
        // too. Had the failed call counted, the session would last until about 1500 seconds after
        // lastCall and still be alive at the 1200 check.
        host.Clock.Advance(lastCall + 1199 - host.Clock.Now);
        host.Step(0);
        Assert.True(qvCloud.IsAuthenticated());
        // Still signed in: the stored reply answers without a request and the limit stays where it was.
        int calls = world.Transport!.Calls.Count;
        var cached = world.SignIn();
        Assert.Equal(signIn.jsonData, cached.jsonData);
        Assert.Equal(calls, world.Transport.Calls.Count);

        host.Clock.Advance(lastCall + 1200 - host.Clock.Now);
        // No frame runs between the clock's move and this check, so the session must read as ended
        // from the time alone.
        Assert.False(qvCloud.IsAuthenticated());
        // Without a session serverTime is 0, while the estimate falls back to about the machine's
        // UTC time, here within 5 seconds in milliseconds.
        Assert.Equal(0, qvCloud.serverTime);
        Assert.InRange(qvCloud.serverTimeEstimated - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -5000, 5000);

        // The next sign-in is a real one again.
        world.SignIn();
        Assert.Equal(calls + 1, world.Transport.Calls.Count);
        Assert.True(qvCloud.IsAuthenticated());
    }

    [Fact]
    public async Task TheServerTimeRunsOnFromTheSignInOnTheEngineClock()
    {
        await using var world = await CloudWorld.Start(TransportKind.InProcess);
        Assert.Equal(0, qvCloud.serverTime);
        var signIn = world.SignIn();
        long atSignIn = (long)Data(signIn)["server_time"]!;
        float since = qvCloud.realtimeSinceAuthentication;
        Assert.InRange(since, 0f, 1f);
        // The product is cut to whole milliseconds, so 0.25 seconds since the sign-in adds 250.
        Assert.Equal(atSignIn + (long)(since * 1000f), qvCloud.serverTime);

        world.Host.Clock.Advance(900);
        world.Host.Step();
        long estimate = qvCloud.serverTime;
        // 900 seconds are 900,000 ms; the extra 1,000 leaves room for the frames run around the
        // sign-in.
        Assert.InRange(estimate - atSignIn, 900_000, 901_000);
        Assert.Equal(estimate, qvCloud.serverTimeEstimated);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task CallbacksArriveOnTheMainThreadOnALaterFrame(TransportKind kind)
    {
        await using var world = await CloudWorld.Start(kind);
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string what, int frame, int thread)>();
        void Call(string what, Action<Action<CloudResult>> start)
        {
            // The frame is noted before the call starts, so the difference recorded in the
            // callback is the number of frames the answer took.
            int frame = Time.frameCount;
            int before = seen.Count;
            start(r => seen.Add((what, Time.frameCount - frame, Environment.CurrentManagedThreadId)));
            // An unchanged count proves that the callback did not run inside the call itself.
            Assert.Equal(before, seen.Count);
        }

        Call("sign-in", cb => qvCloud.Authenticate(cb, cb));
        // The first sign-in must finish before the next call, or that one would not find a session
        // already open.
        Assert.True(world.Host.RunUntilReal(() => seen.Count == 1));
        Call("signed in already", cb => qvCloud.Authenticate(cb, cb));
        Call("operation", cb => qvCloud.GetVirtualCurrencies(cb, cb));
        Call("refused operation", cb => qvCloud.GetGlobalData("missing", cb, cb));
        Call("client's own failure", cb => new AccountEmailPassword().ResetPassword("", null, cb));
        Assert.True(world.Host.RunUntilReal(() => seen.Count == 5));
        Assert.All(seen, s => Assert.Equal(mainThread, s.thread));
        Assert.All(seen, s => Assert.True(s.frame >= 1, s.what + " answered in the frame of its call"));
    }
}
