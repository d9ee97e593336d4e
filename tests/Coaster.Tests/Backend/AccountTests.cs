/*
 * Drives the backend's account operations with the same named JSON calls for both transports:
 * device sign-in, e-mail linking and restore, refusals and password reset. Each test starts its
 * own BackendHarness on a fresh database and acts through Player objects, which carry the session
 * token and profile id from one call to the next. The steps inside a test depend on their order,
 * because each builds on what the earlier ones stored. Two helpers at the end open the database
 * file directly, so that a test can check what was stored as well as what was answered.
 */
using Coaster.Backend;
using Microsoft.Data.Sqlite;

namespace Coaster.Tests.Backend;

/// <summary>
/// xUnit does not run classes that share a collection name in parallel with one another.
/// </summary>
[Collection(NoEngineCollection.Name)]
public class AccountTests
{
    /// <summary>
    /// Transports yields one row per kind, so the test runs twice, in-process and over HTTP, and
    /// must hold for both.
    /// </summary>
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ADeviceSignsInToOneProfileAndBackIntoIt(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        // Creating a Player contacts nothing; the profile comes into being with the first SignIn.
        var device = new Player(h.Transport, "device-secret-0123456789");
        var first = await device.SignIn();
        Assert.True((bool)first["newUser"]!);
        // A new profile starts at level 1 with no experience but some cash. Only "more than zero"
        // is required of the balance, so the starting sum can change without breaking this test.
        Assert.Equal(1, (int)first["experienceLevel"]!);
        Assert.Equal(0, (int)first["experiencePoints"]!);
        Assert.True((long)first["currency"]!["cash"]!["balance"]! > 0);

        // Same device, with and without its stored profile id: same profile, no second one.
        var again = await device.SignIn(device.ProfileId);
        // Each SignIn overwrites the Token and ProfileId of the Player, which is why the ids are
        // compared through the three saved replies and not through the device object.
        var third = await device.SignIn();
        Assert.False((bool)again["newUser"]!);
        Assert.Equal((string)first["profileId"]!, (string)again["profileId"]!);
        Assert.Equal((string)first["profileId"]!, (string)third["profileId"]!);
        // Reads the store directly, past the transport, to show that the profile id in the reply
        // is one that is really stored.
        var profiles = await h.Backend.Store.Read(r => r.GetProfile(device.ProfileId));
        Assert.NotNull(profiles);
        // Goes out with the token of the third sign-in, so it proves that the latest session is
        // usable.
        await device.Ok("heartbeat");
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AProfileIdAloneNeverSignsIn(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var victim = await h.NewPlayer();
        var thief = new Player(h.Transport, "someone-elses-device-42");
        // The thief has never signed in, so this goes out without a token: a device id the backend
        // has not seen, paired with a profile that exists.
        await thief.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateAnonymous", new { anonymousId = thief.AnonymousId, profileId = victim.ProfileId });
        // With no anonymous id the request is incomplete, so the code is InvalidParameter and not
        // the mismatch above.
        await thief.Refused(ReasonCodes.InvalidParameter, "authenticateAnonymous", new { profileId = victim.ProfileId });
        // The victim's own device cannot be pointed at another profile either.
        var other = await h.NewPlayer();
        // The victim holds a valid session here, and still its device id does not open a profile
        // other than its own.
        await victim.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateAnonymous", new { anonymousId = victim.AnonymousId, profileId = other.ProfileId });
        // No session, a made-up one, and an expired one are all refused.
        await new Player(h.Transport, "x").Refused(ReasonCodes.NoSession, "heartbeat");
        // A token that matches no session gets the same code as a missing one.
        await new Player(h.Transport, "x") { Token = "made-up" }.Refused(ReasonCodes.NoSession, "readPlayerState");
        // The harness options set an idle limit of 3600 seconds and two hours are 7200, so the
        // victim's session lapses. Its code differs from NoSession, which lets a client tell an
        // old session from none.
        h.Clock.Advance(TimeSpan.FromHours(2));
        await victim.Refused(ReasonCodes.SessionExpired, "heartbeat");
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task EMailLinkRestoreAndRefusals(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var owner = await h.NewPlayer("Ada");
        // The address is sent in mixed case on purpose: the identities must show it in lower case,
        // and the later calls use that form.
        await owner.Ok("attachEmailIdentity", new { email = "Ada@Example.com", password = "secret1" });
        var ids = await owner.Ok("getIdentities");
        Assert.Equal("ada@example.com", (string)ids["identities"]!["Email"]!);
        // The anonymous id is enough to sign a device in, so the list of identities must not give
        // it away.
        Assert.DoesNotContain(owner.AnonymousId, ids.ToString());

        // Already linked: the address belongs to an account, or this profile already has one.
        var other = await h.NewPlayer();
        // The password plays no part here: the address is already taken, and that alone decides
        // the code.
        await other.Refused(ReasonCodes.MergeProfiles, "attachEmailIdentity", new { email = "ada@example.com", password = "whatever" });
        // This address is free, so the refusal can only come from the profile already having one.
        await owner.Refused(ReasonCodes.IdentityAlreadyAttached, "attachEmailIdentity", new { email = "ada2@example.com", password = "secret1" });

        // A new device restores the account: wrong password and unknown address alike give 40307.
        var newDevice = await h.NewPlayer();
        await newDevice.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "ada@example.com", password = "wrong", anonymousId = newDevice.AnonymousId });
        await newDevice.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "nobody@example.com", password = "secret1" });
        // Sending the anonymous id along ties this device to the restored profile. Ok does not
        // touch the Player's Token or ProfileId, so both stay those of the device's first profile
        // until the SignIn below replaces them.
        var restored = await newDevice.Ok("authenticateEmail", new { email = "ada@example.com", password = "secret1", anonymousId = newDevice.AnonymousId });
        Assert.Equal(owner.ProfileId, (string)restored["profileId"]!);
        Assert.Equal("Ada", (string)restored["playerName"]!);
        // Then the device's anonymous sign-in answers for the restored profile.
        var data = await newDevice.SignIn(owner.ProfileId);
        Assert.Equal(owner.ProfileId, (string)data["profileId"]!);

        await owner.Ok("detachEmailIdentity", new { email = "ada@example.com" });
        // The right password for a detached address fails with the same code as an unknown
        // address.
        await newDevice.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "ada@example.com", password = "secret1" });

        // Nothing stored holds a password or a token in clear.
        await owner.Ok("attachEmailIdentity", new { email = "ada@example.com", password = "secret1" });
        var bytes = DumpDatabase(h);
        Assert.DoesNotContain("secret1", bytes);
        Assert.DoesNotContain(owner.Token!, bytes);
        Assert.DoesNotContain(owner.AnonymousId, bytes);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task PasswordResetWritesASingleUseCodeToTheOutbox(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var player = await h.NewPlayer();
        await player.Ok("attachEmailIdentity", new { email = "bo@example.com", password = "old-pass" });
        await player.Ok("requestPasswordReset", new { email = "bo@example.com" });
        // An unknown address is answered with success too, so the caller learns nothing from the
        // reply; only the outbox shows the difference.
        await player.Ok("requestPasswordReset", new { email = "unknown@example.com" });

        var mails = ReadOutbox(h);
        // Two requests were made but one row is expected, the one for the known address.
        var mail = Assert.Single(mails);
        Assert.Equal("bo@example.com", mail.Recipient);
        Assert.DoesNotContain("old-pass", mail.Body);
        // Takes the ten characters that follow the label. Changing the label or the code length in
        // the mail text breaks this line.
        var code = mail.Body.Split("Your reset code: ")[1][..10];

        // A wrong guess must not use up the real code, which the next call still redeems.
        await player.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "bo@example.com", code = "WRONGCODE1", password = "new-pass" });
        await player.Ok("completePasswordReset", new { email = "bo@example.com", code, password = "new-pass" });
        // The second use is refused, and the sign-in with "new-pass" below shows that "third-pass"
        // did not replace it.
        await player.Refused(ReasonCodes.InvalidResetCode, "completePasswordReset", new { email = "bo@example.com", code, password = "third-pass" });
        await player.Refused(ReasonCodes.TokenDoesNotMatchUser, "authenticateEmail", new { email = "bo@example.com", password = "old-pass" });
        await player.Ok("authenticateEmail", new { email = "bo@example.com", password = "new-pass" });
    }

    private static List<(string Recipient, string Body)> ReadOutbox(BackendHarness h)
    {
        // Read-only mode neither creates a missing file nor writes to the one the backend is
        // using. Without pooling, disposing the connection closes the file, so the harness can
        // delete its folder afterwards.
        using var db = new SqliteConnection($"Data Source={Path.Combine(h.Folder, "backend.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT recipient, body FROM outbox ORDER BY id";
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    }

    /// <summary>Every text value of every table, so a test can look for secrets stored in clear.</summary>
    private static string DumpDatabase(BackendHarness h)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(h.Folder, "backend.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        var tables = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            // The table names come from the schema, so a table added later is searched without a
            // change here.
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        var all = new System.Text.StringBuilder();
        foreach (var table in tables)
        {
            using var cmd = db.CreateCommand();
            // A table name cannot be a bound parameter, so it is quoted into the statement.
            cmd.CommandText = $"SELECT * FROM \"{table}\"";
            using var r = cmd.ExecuteReader();
            // Blobs are added as Base64 and other values as their text; the bar after each keeps
            // neighbouring values from running together.
            while (r.Read())
                for (var i = 0; i < r.FieldCount; i++)
                    all.Append(r.GetValue(i) is byte[] b ? Convert.ToBase64String(b) : r.GetValue(i)?.ToString()).Append('|');
        }
        return all.ToString();
    }
}
