/*
 * Drives sign-ins and password resets past their limits and reads the wait the server announces in
 * the retry_after field of the reply. The limits come from the backend's own options where
 * possible, so the loops follow those settings. Waits pass by advancing the harness's simulated
 * clock, never by sleeping. The throttled reply has to keep the reason code of an ordinary wrong
 * guess, and addresses without an account have to be treated like known ones, so that neither
 * tells a guesser anything.
 */
using Coaster.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>Sign-ins and resets throttled on the simulated clock: growing waits, a temporary lock, the same reply as a wrong password.</summary>
[Collection(NoEngineCollection.Name)]
public class ThrottleTests
{
    /// <summary>
    /// Gives null when the field is missing or not an integer, which the tests read as "no wait
    /// announced".
    /// </summary>
    private static long? RetryAfter(BackendReply reply) =>
        JObject.Parse(reply.Json)["retry_after"] is { Type: JTokenType.Integer } t ? (long)t : null;

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task FailedSignInsOfOneAccountWaitLongerEachTimeThenLockIt(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var owner = await h.NewPlayer();
        await owner.Ok("attachEmailIdentity", new { email = "ada@example.com", password = "right-pass" });
        var guesser = new Player(h.Transport, "guessing-device-0001");
        var o = h.Backend.Options;
        // Asserts the wrong-password refusal whatever password is given, so it serves only for
        // tries that must fail, including the right password during a wait.
        Task<BackendReply> Try(string password) => guesser.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "ada@example.com", password });

        for (var i = 0; i < o.SignInFreeFailures; i++) Assert.Null(RetryAfter(await Try("guess")));
        // Beyond the free tries each wait doubles, and while it runs even the right password gets the wrong-password reply.
        var waits = new List<long>();
        // Each round makes one counted failure and then one try inside the wait it started, which
        // shows the wait's length. The rounds only come out right if that early try does not add
        // to the count.
        for (var i = o.SignInFreeFailures; i < o.SignInFailuresBeforeLock; i++)
        {
            await Try("guess"); // counted
            var early = await Try("right-pass");
            Assert.Equal(403, early.Status);
            var wait = RetryAfter(early)!.Value;
            waits.Add(wait);
            // Advancing by exactly the announced wait lets the next guess be counted instead of
            // turned away. The last round does not advance, so the lock is still whole when it is
            // checked below.
            if (i < o.SignInFailuresBeforeLock - 1) h.Clock.Advance(TimeSpan.FromSeconds(wait));
        }
        // The last entry is left out because it is the lock time, not a step in the growing waits.
        Assert.Equal(waits.Take(waits.Count - 1), waits.Take(waits.Count - 1).Order());
        Assert.True(waits[1] >= 2 * waits[0]);
        // The last failure locked the account for the lock time.
        Assert.InRange(waits[^1], o.SignInLockSeconds - 1, o.SignInLockSeconds);
        // Ten seconds before the lock ends the right password must still fail; the next ten
        // seconds then free the account.
        h.Clock.Advance(TimeSpan.FromSeconds(o.SignInLockSeconds - 10));
        Assert.NotNull(RetryAfter(await Try("right-pass")));
        h.Clock.Advance(TimeSpan.FromSeconds(10));
        await guesser.Ok("authenticateEmail", new { email = "ada@example.com", password = "right-pass" });
        // A success clears the count.
        Assert.Null(RetryAfter(await Try("guess")));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task UnknownAddressesAreThrottledAlikeSoTheThrottleTellsNothing(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var guesser = new Player(h.Transport, "guessing-device-0002");
        // One failure more than the free ones starts the wait, so the try after the loop is the
        // first to carry retry_after.
        for (var i = 0; i < h.Backend.Options.SignInFreeFailures + 1; i++)
            await guesser.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "nobody@example.com", password = "guess" });
        var reply = await guesser.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "nobody@example.com", password = "guess" });
        Assert.NotNull(RetryAfter(reply));
    }

    [Fact]
    public async Task OneAddressGuessingManyAccountsIsLocked()
    {
        // With a lock count of 8, four failures are free and the fifth is counted but still
        // answered without a wait; the sixth meets the wait.
        await using var h = await BackendHarness.Start(TransportKind.Http, clock => new BackendOptions
        {
            Clock = clock, PasswordIterations = 1000, SignInAddressFailuresBeforeLock = 8,
        });
        // Each guess names another account, so no account gets past its own free tries and the
        // wait can only come from the count kept for the guesser's address.
        var guesser = new Player(h.Transport, "guessing-device-0003");
        // Half the lock count goes free, one try more is counted, then the address waits.
        for (var i = 0; i < 5; i++)
            Assert.Null(RetryAfter(await guesser.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = $"user{i}@example.com", password = "guess" })));
        var delayed = await guesser.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "user5@example.com", password = "guess" });
        Assert.NotNull(RetryAfter(delayed));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ResetMailsAreLimitedPerAddressPerHour(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        await p.Ok("attachEmailIdentity", new { email = "bo@example.com", password = "old-pass" });
        var limit = h.Backend.Options.ResetMailsPerEmailPerHour;
        for (var i = 0; i < limit; i++) await p.Ok("requestPasswordReset", new { email = "bo@example.com" });
        // Taken after the allowed mails, so it already holds their effects. The later comparison
        // covers the text before the reset_codes section: neither the refused request nor those
        // for the unknown address may change it.
        var before = h.Snapshot();
        var refused = await p.Refused(ReasonCodes.TooManyRequests, "requestPasswordReset", new { email = "bo@example.com" });
        Assert.InRange(RetryAfter(refused)!.Value, 1, 3600);
        // Unknown addresses are limited the same way.
        for (var i = 0; i < limit; i++) await p.Ok("requestPasswordReset", new { email = "ghost@example.com" });
        await p.Refused(ReasonCodes.TooManyRequests, "requestPasswordReset", new { email = "ghost@example.com" });
        Assert.Equal(before.Split("reset_codes:")[0], h.Snapshot().Split("reset_codes:")[0]);
        // A full hour empties the hourly allowance, and the same address may ask again.
        h.Clock.Advance(TimeSpan.FromHours(1));
        await p.SignIn();
        await p.Ok("requestPasswordReset", new { email = "bo@example.com" });
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task WrongResetCodesAreThrottledLikePasswords(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        await p.Ok("attachEmailIdentity", new { email = "cy@example.com", password = "old-pass" });
        // Wrong codes get as many free failures as wrong passwords; the one beyond them starts the
        // wait that the next try reports, even with a different code.
        for (var i = 0; i < h.Backend.Options.SignInFreeFailures + 1; i++)
            await p.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "cy@example.com", code = "WRONGCODE1", password = "new-pass" });
        var reply = await p.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "cy@example.com", code = "WRONGCODE2", password = "new-pass" });
        Assert.NotNull(RetryAfter(reply));
    }
}
