/*
 * Tests the player's wallet: cash, crowns, experience, level rewards, offers, reservations and the
 * name filter. WUXO keeps a local copy of the balances in static members, filled by sign-in and
 * moved by each payment, so many tests compare that copy before and after a call. Tests that need
 * a backend start a CloudWorld and sign in first; its Ok and Fails helpers take a call's two
 * callbacks and hand back the result or the error. Reservations and the name filter need only a
 * HeadlessHost.
 */
using Coaster.Backend;
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Tests.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Online.RideService;

public class WuxoWalletTests
{
    // Levels 1 to 3 begin at 0, 100 and 250; level 2 pays nothing, level 3 pays 500 cash and 5 crowns.
    private static LevelTable SmallTable() => new(
    [
        new LevelEntry(1, 0, "One", new Dictionary<string, int>()),
        new LevelEntry(2, 100, "Two", new Dictionary<string, int>()),
        new LevelEntry(3, 250, "Three", new Dictionary<string, int> { ["cash"] = 500, ["diamonds"] = 5 }),
    ]);

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AFreshSignInLoadsTheWalletTheParkNameAndTheLevelTable(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        // Before sign-in there is no level table, which shows as -1 for the experience still
        // required.
        Assert.Equal((0, 0, 0, -1), (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xpLevel, WUXO.xpRelativeRequired));
        w.WuxoSignIn();
        Assert.Equal((45_000, 10, 0, 1), (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp, WUXO.xpLevel));
        Assert.Equal(0, WUXO.xpRelative);
        Assert.True(WUXO.xpRelativeRequired > 0);
        Assert.Equal("", WUXO.GetParkName());

        w.Ok((ok, fail) => WUXO.UpdateParkName("Ada's Park", ok, fail));
        Assert.Equal("Ada's Park", WUXO.GetParkName());
        // The park name of a fresh sign-in is the profile's name, whatever the device held.
        Preferences.SetString(WUXO.PrefParkName, "stale");
        w.IdleOut();
        w.WuxoSignIn();
        Assert.Equal("Ada's Park", WUXO.GetParkName());
        // The level table is fetched once per sign-in, so the second session asks for it again.
        Assert.Equal(2, w.Operations().Count(o => o == "getXpLevels"));
    }

    [Fact]
    public async Task ALiveSessionAnswersAtOnceLoadsAMissingTableAndFailsOffline()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        // Only this one operation fails; the rest of the sign-in reaches the backend.
        w.Transport!.Offline.Add("getXpLevels");
        // The level table is not there, and the sign-in still succeeds.
        w.WuxoSignIn();
        Assert.Equal(-1, WUXO.xpRelativeRequired);
        w.Transport.Offline.Clear();

        // The session is still live, so signing in again fetches just the missing table and does
        // not authenticate anew.
        int before = w.Transport.Calls.Count;
        w.WuxoSignIn();
        Assert.Equal(["getXpLevels"], w.Operations(before));
        Assert.True(WUXO.xpRelativeRequired > 0);

        before = w.Transport.Calls.Count;
        // With session and table both present, the callback must run inside the call itself: no
        // frame is stepped before the flag is checked, and no request is sent.
        bool answered = false;
        WUXO.SignIn(() => answered = true, null);
        Assert.True(answered);
        Assert.Empty(w.Operations(before));

        // A live session is refused locally when the network is reported offline; the call count
        // taken above shows that still no request went out.
        w.Host.Engine.Services.Get<NetworkState>().Offline = true;
        var offline = w.Fails((ok, fail) => WUXO.SignIn(ok, fail));
        Assert.Equal((-1, "No Internet connection"), (offline.errorCode, offline.error));
        Assert.Empty(w.Operations(before));

        // Without a session it tries the backend, offline or not, and passes its failure on.
        w.IdleOut();
        w.Transport.Unreachable = true;
        var unreachable = w.Fails((ok, fail) => WUXO.SignIn(ok, fail));
        Assert.Equal(ReasonCodes.Unreachable, unreachable.errorCode);
        // The last operation recorded is the authentication itself, which proves that the failure
        // came from an attempt and not from the local offline check.
        Assert.Equal("authenticateAnonymous", w.Operations().Last());
    }

    /// <summary>
    /// Experience stops at the last threshold and a negative gain counts as nothing. From 40, a
    /// gain of 210 reaches 250 and passes both 100 and 250, so two level-ups pay level 3's 5 crowns
    /// and 500 cash; a gain of 500 ends at 250 too. Starting at exactly 100 is already level 2, so
    /// 10 more raise no level.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> XpGains() => new()
    {
        // start xp, gain, then level, xp, level-ups, crowns and cash paid
        { 40, 60, 2, 100, 1, 0, 0 },
        { 40, 59, 1, 99, 0, 0, 0 },
        { 100, 10, 2, 110, 0, 0, 0 },
        { 40, 210, 3, 250, 1 + 1, 5, 500 },
        { 40, 500, 3, 250, 2, 5, 500 },
        { 0, 0, 1, 0, 0, 0, 0 },
        { 0, -20, 1, 0, 0, 0, 0 },
    };

    [Theory, MemberData(nameof(XpGains))]
    public async Task ExperienceRaisesLevelsAndPaysTheirRewards(int startXp, int gain, int level, int xp, int levelUps, int crowns, int cash)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, levels: SmallTable());
        w.WuxoSignIn();
        // The starting experience goes through the backend's bonus. Balances are read only
        // afterwards, so anything that step paid stays out of the comparison.
        if (startXp > 0) w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(0, 0, startXp, ok, fail));
        var (cashBefore, crownsBefore) = (WUXO.cashAmount, WUXO.diamondAmount);
        // AddXp answers directly, without callbacks, and has already credited the rewards to the
        // local wallet when it returns.
        var info = WUXO.AddXp(gain);
        Assert.Equal((level, xp), (WUXO.xpLevel, WUXO.xp));
        Assert.Equal((levelUps, crowns, cash), (info.levelUps, info.totalDiamonds, info.totalCash));
        Assert.Equal((cashBefore + cash, crownsBefore + crowns), (WUXO.cashAmount, WUXO.diamondAmount));
    }

    [Fact]
    public async Task TheLastLevelTakesNoMoreExperience()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, levels: SmallTable());
        w.WuxoSignIn();
        // xpRelative counts from the current level's threshold: at 0 experience, level 2 is 100
        // away.
        Assert.Equal((0, 100), (WUXO.xpRelative, WUXO.xpRelativeRequired));
        // The server pays the way to the last level; the local mirror agrees with it.
        var info = w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(0, 0, 300, ok, fail));
        // 300 is cut to the last threshold, 250, and both level-ups are reported.
        Assert.Equal((3, 250, 2), (WUXO.xpLevel, WUXO.xp, info.levelUps));
        Assert.Equal(-1, WUXO.xpRelativeRequired);
        Assert.Equal(0, WUXO.AddXp(500).levelUps);
        Assert.Equal(250, WUXO.xp);
        // The reward looked up here is in crowns: 5 for level 3, and 0 both for a level that pays
        // nothing and for one beyond the table.
        Assert.Equal((5, 0, 0), (WUXO.GetLevelUpReward(3), WUXO.GetLevelUpReward(2), WUXO.GetLevelUpReward(4)));
        // Reading the balances back from the server shows that it holds the same sums: 45,000 +
        // 500 cash and 10 + 5 crowns.
        w.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal((45_500, 15), (WUXO.cashAmount, WUXO.diamondAmount));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task BonusesRunTheScriptAndTheWalletFollowsOnlyWhatThePaymentGranted(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        w.WuxoSignIn();
        var info = w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(100, 0, 10, ok, fail));
        // The whole request is compared as text, so the spacing inside scriptData matters as much
        // as its values.
        Assert.Equal("{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":\"{\\\"cash\\\": 100,\\\"diamonds\\\": 0,\\\"xp\\\": 10 }\"}", w.Transport!.JsonOf("runScript").Last());
        Assert.Equal((45_100, 10, 10, 0), (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp, info.levelUps));

        // A bonus of nothing is still sent: the script count rises by one and the answer holds
        // zeros.
        int scripts = w.Transport.JsonOf("runScript").Count();
        var nothing = w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(0, 0, 0, ok, fail));
        Assert.Equal(scripts + 1, w.Transport.JsonOf("runScript").Count());
        Assert.Equal("{\"levelUps\":0,\"totalDiamonds\":0,\"totalCash\":0}", nothing.ExportJson());

        // A credit past the wallet's range is refused whole; the local wallet stays as the server's.
        var refused = w.Fails<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(int.MaxValue, 0, 0, ok, fail));
        Assert.Equal(ReasonCodes.BalanceLimit, refused.errorCode);
        Assert.Equal(45_100, WUXO.cashAmount);

        Assert.Equal(0, w.Ok<WUXO_OFFER>((ok, fail) => WUXO.CheckForCashGift(ok, fail)).totalCash);
    }

    [Fact]
    public async Task AnOfferOfNothingPaysNothingAndAnOfferPaysAndIsOwned()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        // An offer without cash calls neither callback. Waiting for an answer through w.Ok would
        // therefore not work, so the test steps half a second and checks that the shared flag is
        // still unset.
        int before = w.Transport!.Calls.Count;
        bool answered = false;
        WUXO.ClaimOffer(new WUXO_OFFER { id = "starter", totalCash = 0 }, () => answered = true, _ => answered = true);
        w.Host.StepSeconds(0.5);
        Assert.False(answered);
        Assert.DoesNotContain("runScript", w.Operations(before));

        w.Ok((ok, fail) => WUXO.ClaimOffer(new WUXO_OFFER { id = "starter", totalCash = 500 }, ok, fail));
        Assert.Equal(45_500, WUXO.cashAmount);
        // Ownership is recorded twice, in the local licences and in the user's stored singleton,
        // under the offer's id.
        Assert.True(WUXO.contentLicenses!.ContainsKey("starter"));
        var stored = w.Ok<CloudResult>((ok, fail) => qvCloud.GetUserSingeltonData(WUXO.LicensesSingleton, ok, fail)).result;
        Assert.Equal("{\"licenses\":{\"starter\":{\"licenseId\":\"starter\"}}}", stored);
    }

    [Fact]
    public void ReservationsLowerTheAvailableCash()
    {
        using var host = new HeadlessHost();
        // Reservations add up and a negative one gives cash back: 150 - 50 = 100. Nobody is signed
        // in, so the wallet holds 0 and the available cash drops to -100 instead of stopping at
        // zero.
        WUXO.ReserveCash(150);
        WUXO.ReserveCash(-50);
        Assert.Equal((100, -100), (WUXO.cashReservation, WUXO.cashAmountAvailable));
        WUXO.ClearReservations();
        Assert.Equal(0, WUXO.cashAmountAvailable);
    }

    /// <summary>
    /// Only whole words are masked, whatever their case: "darned" stays while "DARN" and "darn"
    /// become asterisks.
    /// </summary>
    [Theory]
    [InlineData("Darn it", "**** it")]
    [InlineData("DARN, darned darn!", "****, darned ****!")]
    [InlineData("Big Loop", "Big Loop")]
    [InlineData("", "")]
    public void NamesPassTheFilterInTheScene(string name, string shown)
    {
        using var host = new HeadlessHost();
        // Until a BadWordManager exists in the scene, names come back unchanged.
        Assert.Equal(name, WUXO.BadWordFilter(name));
        var filter = new GameObject("[quorvex]").AddComponent<BadWordManager>();
        filter.wordFolder = "none";
        filter.extraWords.Add("darn");
        host.Step();
        // The data's name starts as "x" and must end as the filtered name of its reference, so
        // filtering a list also overwrites the name inside each ride's data. The list is changed
        // in place.
        var list = new WUXO_RIDE_LIST { rides = { new WUXO_RIDE_REF { name = name, data = new WUXO_RIDE_DATA { name = "x" } } } };
        WUXO.BadWordFilter(list);
        Assert.Equal((shown, shown), (list.rides[0].name, list.rides[0].data!.name));
        var parks = new WUXO_PARK_LIST { parks = { new WUXO_PARK { parkName = name } } };
        WUXO.BadWordFilter(parks);
        Assert.Equal(shown, parks.parks[0].parkName);
    }
}
