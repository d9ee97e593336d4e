using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Tests.Hosting;

/// <summary>Two games in one process, each on its own headless engine, both playing on one embedded backend.</summary>
public sealed class TwoEngineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("coaster-two-engines-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TwoPlayersSideBySideKeepTheirOwnSessionsAndWallets()
    {
        using var backend = BackendService.OpenSqlite(Path.Combine(_folder, InProcessTransport.DatabaseFileName));
        using var ada = Device(backend);
        SignIn(ada);
        int start = WUXO.cashAmount;
        Call(ada, (ok, fail) => WUXO.IssueBonus(100, 0, 0, _ => ok(), fail));
        string adaId = qvCloud.CloudUserId();
        // The wallet's tracking started the framework on the way.
        Assert.True(QvApi.IsInitDone());
        string adaDevice = QvApi.GetGeneratedUserId();

        // A second engine starts a second game; the first one's player stays signed in with the wallet she had.
        using var bob = Device(backend);
        Assert.False(qvCloud.IsAuthenticated());
        Assert.Equal(0, WUXO.cashAmount);
        SignIn(bob);
        string bobId = qvCloud.CloudUserId();
        int crowns = WUXO.diamondAmount;
        Call(bob, (ok, fail) => WUXO.PurchaseContentLicenses("pack_forest", 3, _ => ok(), fail));

        Assert.NotEqual(adaId, bobId);
        ada.Engine.MakeCurrent();
        Assert.True(qvCloud.IsAuthenticated());
        Assert.Equal((adaId, start + 100, crowns), (qvCloud.CloudUserId(), WUXO.cashAmount, WUXO.diamondAmount));
        Assert.Equal(adaDevice, QvApi.GetGeneratedUserId());
        Assert.True(QvApi.IsInitDone());
        bob.Engine.MakeCurrent();
        Assert.Equal((bobId, start, crowns - 3), (qvCloud.CloudUserId(), WUXO.cashAmount, WUXO.diamondAmount));
        Assert.NotEqual(adaDevice, QvApi.GetGeneratedUserId());

        // The backend kept them apart too: each reloads its own balances.
        Call(ada, (ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal((start + 100, crowns), (WUXO.cashAmount, WUXO.diamondAmount));
        Call(bob, (ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal((start, crowns - 3), (WUXO.cashAmount, WUXO.diamondAmount));
        Assert.Empty(ada.Errors);
        Assert.Empty(bob.Errors);
    }

    private static HeadlessHost Device(BackendService backend) =>
        new(services: s => s.Add<IBackendTransport>(new InProcessTransport(backend)));

    private static void SignIn(HeadlessHost host) => Call(host, (ok, fail) => WUXO.SignIn(ok, fail));

    // Runs a call on one device: its engine is current for the call and for the frames that bring the answer.
    private static void Call(HeadlessHost host, Action<Action, Action<WUXO_ERROR>> call)
    {
        host.Engine.MakeCurrent();
        bool done = false;
        WUXO_ERROR? error = null;
        call(() => done = true, e => error = e);
        Assert.True(host.RunUntilReal(() => done || error is not null, 20), "no answer came");
        Assert.True(error is null, "the call failed: " + error);
    }
}
