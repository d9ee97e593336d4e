/*
 * Checks linking a player's account to an e-mail address and getting it back on another device.
 * The Ok and Fails helpers run frames until a WUXO callback answers, so each test reads as a
 * straight sequence. NewDevice starts an unlinked player, RestoreEmailAccount swaps in the linked
 * one, and IdleOut lets the session lapse.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online.RideService;

public class WuxoAccountTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ALinkedAddressBringsTheParkItsWalletAndNameToAnotherDevice(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        Assert.Equal("", WUXO.GetCachedLinkedEmailAccount());
        w.WuxoSignIn();
        string ada = qvCloud.CloudUserId();
        w.Ok((ok, fail) => WUXO.UpdateParkName("Ada's Park", ok, fail));
        w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(0, 5, 0, ok, fail));
        w.Ok((ok, fail) => WUXO.LinkEmailAccount("ada@example.com", "secret1", ok, fail));
        Assert.Equal("ada@example.com", WUXO.GetCachedLinkedEmailAccount());

        w.NewDevice();
        w.WuxoSignIn();
        // Loads the owned content so that it is non-null here; without this the null check after
        // the restore would prove nothing.
        w.Ok((ok, fail) => WUXO.RefreshContentLicenses(ok, fail));
        Assert.Equal((45_000, 10, ""), (WUXO.cashAmount, WUXO.diamondAmount, WUXO.GetParkName()));

        // Linking an address of another account fails and stores nothing.
        var taken = w.Fails((ok, fail) => WUXO.LinkEmailAccount("ada@example.com", "other1", ok, fail));
        Assert.Equal(CloudErrorCodes.MERGE_PROFILES, taken.errorCode);
        Assert.Equal("", WUXO.GetCachedLinkedEmailAccount());

        var wrong = w.Fails((ok, fail) => WUXO.RestoreEmailAccount("ada@example.com", "wrong1", ok, fail));
        Assert.Equal(CloudErrorCodes.TOKEN_DOES_NOT_MATCH_USER, wrong.errorCode);
        // A wrong password leaves the device's own player in place: 10 crowns, no linked address
        // and the owned content still loaded.
        Assert.Equal(("", 10), (WUXO.GetCachedLinkedEmailAccount(), WUXO.diamondAmount));
        Assert.NotNull(WUXO.contentLicenses);

        w.Ok((ok, fail) => WUXO.RestoreEmailAccount("ada@example.com", "secret1", ok, fail));
        // The 15 crowns are the 10 a new player starts with plus the bonus of 5, while the second
        // device's player had 10.
        Assert.Equal((ada, 45_000, 15, "Ada's Park"), (qvCloud.CloudUserId(), WUXO.cashAmount, WUXO.diamondAmount, WUXO.GetParkName()));
        Assert.Equal("ada@example.com", WUXO.GetCachedLinkedEmailAccount());
        // Owned content, following and favourites are forgotten: nothing until read again.
        Assert.Null(WUXO.contentLicenses);
        Assert.Null(WUXO.following);

        Assert.DoesNotContain(w.Host.Log, l => l.Message.Contains("secret1"));
        Assert.DoesNotContain("secret1", File.ReadAllText(w.Host.Engine.Preferences.FilePath!));
    }

    [Fact]
    public async Task RestoreAndResetRenewALapsedSession()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.LinkEmailAccount("bo@example.com", "secret1", ok, fail));
        w.IdleOut();
        Assert.False(qvCloud.IsAuthenticated());
        // The reset succeeds on a lapsed session, so it has to sign in by itself. That renews the
        // session, hence the second IdleOut before the restore.
        w.Ok((ok, fail) => WUXO.ResetPasswordEmailAccount("bo@example.com", ok, fail));
        w.IdleOut();
        w.Ok((ok, fail) => WUXO.RestoreEmailAccount("bo@example.com", "secret1", ok, fail));

        var empty = w.Fails((ok, fail) => WUXO.ResetPasswordEmailAccount("", ok, fail));
        Assert.Equal((1000000, "Must have a email string"), (empty.errorCode, empty.error));
    }

    [Fact]
    public async Task LinkingWhileTheBackendIsOutOfReachFailsWithTheSignInsFailure()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.Transport!.Unreachable = true;
        var failed = w.Fails((ok, fail) => WUXO.LinkEmailAccount("cy@example.com", "secret1", ok, fail));
        Assert.Equal(CloudErrorCodes.UNREACHABLE, failed.errorCode);
        // No sign-in came first, so linking starts one; when that fails, no link operation is
        // sent.
        Assert.Equal(["authenticateAnonymous"], w.Operations());
        Assert.Equal("", WUXO.GetCachedLinkedEmailAccount());
    }
}
