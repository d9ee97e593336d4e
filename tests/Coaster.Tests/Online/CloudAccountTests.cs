/*
 * Exercises e-mail accounts in qvCloud: linking an address to a profile, restoring that profile on
 * another device, and resetting a password. CloudWorld supplies the backend and the current
 * device; its Ok and Fails return what the success or the failure callback received. The static
 * qvCloud calls act for the current device, so NewDevice and Restart change whom the later lines
 * speak for. The second test measures session life on the host's clock, which makes its steps
 * depend on the time used by earlier ones.
 */
using Coaster.Game.Online;
using Coaster.Tests.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Online;

public class CloudAccountTests
{
    private static AccountEmailPassword Account(string email, string password)
    {
        var account = new AccountEmailPassword();
        account.SetCredentials(email, password);
        return account;
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ALinkedAddressRestoresTheParkOnANewDevice(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        w.SignIn();
        string ada = qvCloud.CloudUserId();
        w.Ok<CloudResult>((ok, fail) => qvCloud.LinkAccount(Account("ada@example.com", "secret1"), ok, fail));
        var ids = w.Ok<AccountIdentities>((ok, fail) => qvCloud.GetAccountIdentities(ok, fail));
        Assert.Equal("ada@example.com", ids.email);
        Assert.True(ids.HasAccount("EMAIL") && ids.HasAccount(new AccountEmailPassword()));
        Assert.Equal(ada, ids.profileId);
        // One profile takes one e-mail identity: the second address is refused although nobody
        // else holds it.
        Assert.Equal(CloudErrorCodes.IDENTITY_ALREADY_ATTACHED,
            w.Fails<CloudResult>((ok, fail) => qvCloud.LinkAccount(Account("ada2@example.com", "secret1"), ok, fail)).errorCode);

        w.NewDevice();
        w.SignIn();
        string fresh = qvCloud.CloudUserId();
        // The address already belongs to the first profile. The answer is a merge request even
        // though the password differs from the linked one, so ownership of the address decides
        // here, not the password.
        var taken = w.Fails<CloudResult>((ok, fail) => qvCloud.LinkAccount(Account("ada@example.com", "other"), ok, fail));
        Assert.Equal(CloudErrorCodes.MERGE_PROFILES, taken.errorCode);
        // The refused link left nothing behind on the new profile.
        Assert.Equal("", w.Ok<AccountIdentities>((ok, fail) => qvCloud.GetAccountIdentities(ok, fail)).email);

        var wrong = w.Fails<CloudResult>((ok, fail) => qvCloud.RestoreAccount(Account("ada@example.com", "wrong"), ok, fail));
        Assert.Equal(CloudErrorCodes.TOKEN_DOES_NOT_MATCH_USER, wrong.errorCode);
        // A failed restore must leave the device on the profile it had, or a mistyped password
        // would cost the player the current park.
        Assert.Equal(fresh, qvCloud.CloudUserId());

        var restored = w.Ok<CloudResult>((ok, fail) => qvCloud.RestoreAccount(Account("ada@example.com", "secret1"), ok, fail));
        Assert.Equal(ada, (string)JObject.Parse(restored.jsonData!)["data"]!["profileId"]!);
        Assert.Equal(ada, qvCloud.CloudUserId());
        // From now on this device signs in to the restored park by itself, also after a restart.
        w.Restart();
        w.SignIn();
        Assert.Equal(ada, qvCloud.CloudUserId());
        // The password passes through several requests above, and none of them may write it to the
        // log.
        Assert.DoesNotContain(w.Host.Log, l => l.Message.Contains("secret1"));
    }

    [Fact]
    public async Task AccountRequestsNeedASessionAndOnlyARestoreKeepsItAlive()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        var account = Account("bo@example.com", "secret1");
        var notSignedIn = new List<CloudResult>
        {
            w.Fails<CloudResult>((ok, fail) => qvCloud.LinkAccount(account, ok, fail)),
            w.Fails<CloudResult>((ok, fail) => qvCloud.RestoreAccount(account, ok, fail)),
            w.Fails<CloudResult>((ok, fail) => account.ResetPassword("", () => ok(null!), fail)),
        };
        Assert.All(notSignedIn, r => Assert.Equal((1000000, "Requires Authentication", (string?)null), (r.errorCode, r.errorMessage, r.jsonData)));
        // The three refusals come from the client itself, before a request is sent.
        Assert.Empty(w.Transport?.Calls ?? []);

        w.SignIn();
        // The same empty address failed on the missing session before. Now it reaches the address
        // check, so the session is tested first.
        Assert.Equal("Must have a email string", w.Fails<CloudResult>((ok, fail) => account.ResetPassword("", () => ok(null!), fail)).errorMessage);
        bool mailed = false;
        account.ResetPassword("bo@example.com", () => mailed = true, null);
        Assert.True(w.Host.RunUntil(() => mailed, 10));

        // Linking does not count as a cloud call; the session still idles out 1200 s after the sign-in.
        double signedInAt = w.Host.Clock.Now;
        w.Host.Clock.Advance(600);
        w.Ok<CloudResult>((ok, fail) => qvCloud.LinkAccount(account, ok, fail));
        // Advances by what is left up to 1200 s after the sign-in. If linking took 0.5 s, the
        // clock stands at 600.5 and moves 599.5. Had the link renewed the session, it would last
        // until about 1800 s.
        w.Host.Clock.Advance(signedInAt + 1200 - w.Host.Clock.Now);
        Assert.False(qvCloud.IsAuthenticated());
        Assert.Equal(1000000, w.Fails<CloudResult>((ok, fail) => qvCloud.RestoreAccount(account, ok, fail)).errorCode);

        w.SignIn();
        w.Ok<CloudResult>((ok, fail) => qvCloud.RestoreAccount(account, ok, fail));
        double restoredAt = w.Host.Clock.Now;
        // Stops one second inside the 1200 s idle limit, counted from the restore.
        w.Host.Clock.Advance(1199 - (w.Host.Clock.Now - restoredAt));
        Assert.True(qvCloud.IsAuthenticated());
    }
}
