/*
 * Checks when session tokens and reset codes stop working: after a password reset, after an
 * address is detached, after many sign-ins on one device and after idle time. Actions go through
 * Player calls, while Codes and Count open the harness's SQLite file beside the running backend to
 * see rows that replies do not show. A typical test attaches an address, signs in a second device
 * with EmailSignIn, requests a code and reads it from the outbox, then tries the tokens with
 * heartbeat. A Player holds one token at a time, so older tokens must be saved before the next
 * sign-in.
 */
using Coaster.Backend;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Backend;

/// <summary>Reset codes and sessions revoked when an account is recovered; sessions kept in the database, few per device.</summary>
[Collection(NoEngineCollection.Name)]
public class RecoveryTests
{
    /// <summary>
    /// Returns the codes mailed to an address, oldest first, by cutting the ten characters that
    /// follow the fixed phrase in each mail. If the mail's wording changes, the index fails here
    /// with an exception instead of yielding a wrong code.
    /// </summary>
    private static List<string> Codes(BackendHarness h, string email)
    {
        // Read-only, so looking cannot alter what is being tested; unpooled, so the file is
        // released as soon as the helper returns.
        using var db = new SqliteConnection($"Data Source={h.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT body FROM outbox WHERE recipient = $1 ORDER BY id";
        cmd.Parameters.AddWithValue("$1", email);
        using var r = cmd.ExecuteReader();
        var codes = new List<string>();
        while (r.Read()) codes.Add(r.GetString(0).Split("Your reset code: ")[1][..10]);
        return codes;
    }

    /// <summary>Signs the player in by e-mail and keeps the new session token.</summary>
    private static async Task EmailSignIn(Player p, string email, string password, bool bindDevice = true)
    {
        // Sending the anonymousId ties the sign-in to the player's device; leaving it out gives a
        // session without one. The cast to object gives the two anonymous types a common type.
        // Call is used because the token sits on the reply, not in its data.
        var reply = await p.Call("authenticateEmail", bindDevice ? new { email, password, anonymousId = p.AnonymousId } : (object)new { email, password });
        Assert.True(reply.IsSuccess, reply.Json);
        p.Token = reply.SessionToken;
    }

    /// <summary>
    /// The query must yield one integer, which SQLite hands over as a long; the cast fails on
    /// anything else.
    /// </summary>
    private static long Count(BackendHarness h, string sql)
    {
        using var db = new SqliteConnection($"Data Source={h.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Three kinds of session are open before the reset: the owner's device, a second device, and a
    /// sign-in bound to no device. All three must be refused afterwards.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task OnlyTheNewestResetCodeWorksAndAResetSignsEveryoneOut(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var owner = await h.NewPlayer();
        await owner.Ok("attachEmailIdentity", new { email = "bo@example.com", password = "old-pass" });
        var intruder = new Player(h.Transport, "intruder-device-00001");
        await EmailSignIn(intruder, "bo@example.com", "old-pass");
        var viaMail = new Player(h.Transport, "unused-device-0000001");
        await EmailSignIn(viaMail, "bo@example.com", "old-pass", bindDevice: false);

        for (var i = 0; i < 3; i++) await owner.Ok("requestPasswordReset", new { email = "bo@example.com" });
        var codes = Codes(h, "bo@example.com");
        Assert.Equal(3, codes.Count);
        // Of three codes the first two have been superseded. Trying them first also shows that a
        // wrong attempt does not use up the newest one.
        foreach (var old in codes.Take(2))
            await owner.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "bo@example.com", code = old, password = "new-pass" });
        await owner.Ok("completePasswordReset", new { email = "bo@example.com", code = codes[^1], password = "new-pass" });

        // Every session of the profile is over, on every device; no code of before works.
        await owner.Refused(ReasonCodes.NoSession, "heartbeat");
        await intruder.Refused(ReasonCodes.NoSession, "heartbeat");
        Assert.Equal(0, Count(h, "SELECT COUNT(*) FROM reset_codes WHERE email = 'bo@example.com'"));
        // The list includes the code that has just succeeded, so this covers reuse as well as the
        // older codes.
        foreach (var old in codes)
            await viaMail.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "bo@example.com", code = old, password = "other-pass" });
        await viaMail.Refused(ReasonCodes.NoSession, "heartbeat");
        // The new password opens a fresh session, so the reset ended the sessions without locking
        // the account.
        await EmailSignIn(owner, "bo@example.com", "new-pass");
        await owner.Ok("heartbeat");
    }

    /// <summary>
    /// The session that detaches the address lives on, while the other device's session and the
    /// pending code go.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task DetachingTheAddressEndsEveryOtherSessionAndCode(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var owner = await h.NewPlayer();
        await owner.Ok("attachEmailIdentity", new { email = "cy@example.com", password = "pass-one" });
        var other = new Player(h.Transport, "second-device-0000001");
        await EmailSignIn(other, "cy@example.com", "pass-one");
        await other.Ok("heartbeat");
        await owner.Ok("requestPasswordReset", new { email = "cy@example.com" });
        var code = Codes(h, "cy@example.com").Single();

        await owner.Ok("detachEmailIdentity", new { email = "cy@example.com" });
        await owner.Ok("heartbeat");
        await other.Refused(ReasonCodes.NoSession, "heartbeat");
        Assert.Equal(0, Count(h, "SELECT COUNT(*) FROM reset_codes WHERE email = 'cy@example.com'"));
        // Attached again, the old code still does nothing.
        await owner.Ok("attachEmailIdentity", new { email = "cy@example.com", password = "pass-two" });
        // The address has an account again, so the refusal can only come from the code itself.
        await owner.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "cy@example.com", code, password = "pass-three" });
    }

    /// <summary>
    /// An observer should not be able to tell from the stored work whether an address is
    /// registered: both requests leave one code row, and the difference shows only in the outbox.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ResetRequestsWriteTheSameWhetherOrNotTheAddressHasAnAccount(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        await p.Ok("attachEmailIdentity", new { email = "known@example.com", password = "pass-one" });
        await p.Ok("requestPasswordReset", new { email = "known@example.com" });
        await p.Ok("requestPasswordReset", new { email = "unknown@example.com" });
        // Both made and stored a code (the same commit work); only the account got a mail.
        Assert.Equal(1, Count(h, "SELECT COUNT(*) FROM reset_codes WHERE email = 'known@example.com'"));
        Assert.Equal(1, Count(h, "SELECT COUNT(*) FROM reset_codes WHERE email = 'unknown@example.com'"));
        Assert.Equal(0, Count(h, "SELECT COUNT(*) FROM outbox WHERE recipient = 'unknown@example.com'"));
        // Expired codes are cleared by later requests.
        h.Clock.Advance(TimeSpan.FromSeconds(h.Backend.Options.ResetCodeLifetimeSeconds + 1));
        // The jump in time counts against the session too, so a new sign-in makes sure the next
        // request has a live one.
        await p.SignIn();
        await p.Ok("requestPasswordReset", new { email = "known@example.com" });
        // The request was for the known address, yet the expired row of the other one is gone:
        // clearing goes by age, not by address.
        Assert.Equal(0, Count(h, "SELECT COUNT(*) FROM reset_codes WHERE email = 'unknown@example.com'"));
    }

    /// <summary>
    /// Signs in 200 times on one device and expects only the newest MaxSessionsPerDevice tokens to
    /// work. The limit is read from the options, so changing its default does not break the test.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ADeviceKeepsOnlyItsNewestFewSessions(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var device = await h.NewPlayer();
        var tokens = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            await device.SignIn();
            tokens.Add(device.Token!);
        }
        var keep = h.Backend.Options.MaxSessionsPerDevice;
        Assert.Equal(keep, Count(h, $"SELECT COUNT(*) FROM sessions WHERE profile_id = '{device.ProfileId}'"));
        // Each token is tried through a throwaway Player that never signs in, so trying it creates
        // no session that could push another out.
        foreach (var token in tokens.TakeLast(keep)) await new Player(h.Transport, "x") { Token = token }.Ok("heartbeat");
        foreach (var token in tokens.Take(5)) await new Player(h.Transport, "x") { Token = token }.Refused(ReasonCodes.NoSession, "heartbeat");
        // A second device of the same profile keeps its own.
        var other = new Player(h.Transport, "second-device-0000002");
        await device.Ok("attachEmailIdentity", new { email = "dee@example.com", password = "pass-one" });
        await EmailSignIn(other, "dee@example.com", "pass-one");
        await other.Ok("heartbeat");
        // The first device's newest token still works after the second device signed in to the
        // same profile, so the limit counts per device and not per profile.
        await new Player(h.Transport, "x") { Token = tokens[^1] }.Ok("heartbeat");
    }

    /// <summary>
    /// Forty sessions pass through a cache of 8, so most of them cannot be in memory when their
    /// next heartbeat comes and have to be found in the database.
    /// </summary>
    [Fact]
    public async Task SessionsLiveInTheDatabaseAndTheCacheStaysWithinItsBound()
    {
        await using var h = await BackendHarness.Start(TransportKind.InProcess, clock => new BackendOptions
        {
            Clock = clock, PasswordIterations = 1000, SessionCacheSize = 8,
        });
        var players = new List<Player>();
        for (var i = 0; i < 40; i++) players.Add(await h.NewPlayer());
        foreach (var p in players) await p.Ok("heartbeat");
        // The lower bound shows that the cache is in use at all, the upper one that it drops
        // entries.
        Assert.InRange(h.Backend.Guards.Sessions.Count, 1, 8);
        // Every session still works, read back from the database, and expires on the clock.
        foreach (var p in players) await p.Ok("heartbeat");
        // One second past the idle limit. The first player was heard from longest ago and the last
        // most recently, and both must expire whether or not the cache holds them. The reason is
        // SessionExpired, unlike the NoSession given for revoked sessions.
        h.Clock.Advance(TimeSpan.FromSeconds(h.Backend.Options.SessionIdleSeconds + 1));
        await players[0].Refused(ReasonCodes.SessionExpired, "heartbeat");
        await players[^1].Refused(ReasonCodes.SessionExpired, "heartbeat");
    }
}
