/*
 * Walks through the rewards scene: ride earnings are claimed one by one, then the wheel is spun,
 * its prize is booked, an extra-cash video may be offered, and the menu follows. RewardsWorld
 * starts the world, opens the scene with an earnings list or null, and gives access to its texts,
 * buttons and operation counts. The tests compare the wallet held in WUXO's static fields before
 * and after, and in places refresh it from the backend to see that both agree. Operation counts
 * are noted just before an action, so differences belong to that action.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Game.Shell;
using Coaster.Game.Shell.Tillwright;
using Coaster.Game.Widgets;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Shell.RewardsWorld;

namespace Coaster.Tests.Shell;

public class RewardsSceneTests
{
    /// <summary>
    /// Makes an entry by hand, with an id that belongs to no published ride. It serves for checking
    /// the displayed figures; tests that really claim use r.Earnings instead.
    /// </summary>
    private static WUXO_EARNINGS_INFO Entry(string ride, int views, int viewsExtra, int favs, int favsExtra, int cash, int xp) => new()
    {
        views = views, views_extra = viewsExtra, favs = favs, favs_extra = favsExtra, cash = cash, xp = xp,
        rideRef = new WUXO_RIDE_REF { name = ride, rideDataId = "r-" + ride },
    };

    /// <summary>
    /// In the first case 40 + 5 views give 45, worth 45 × 50 = 2250 cash and 45 × 2 = 90
    /// experience; 2 + 1 likes give 3, worth 3 × 10 = 30. The totals come from the entry itself: in
    /// the third case the lines are all zero, yet 5 experience is shown and the button says CLAIM.
    /// CONTINUE needs both cash and experience at zero.
    /// </summary>
    [Theory]
    // views, extra views, likes, extra likes, cash, xp: the lines' figures and the button
    [InlineData(40, 5, 2, 1, 2250, 120, "45", "2250", "90", "3", "30", "CLAIM")]
    [InlineData(0, 0, 0, 0, 0, 0, "0", "0", "0", "0", "0", "CONTINUE")]
    [InlineData(0, 0, 0, 0, 0, 5, "0", "0", "0", "0", "0", "CLAIM")]
    [InlineData(1200, 34, 0, 0, 61700, 2468, "1234", "61700", "2468", "0", "0", "CLAIM")]
    public async Task TheClaimPanelWorksOutEachLinesFiguresAsPlainNumbers(int views, int viewsExtra, int favs, int favsExtra, int cash, int xp,
        string viewCount, string viewCash, string viewXp, string likeCount, string likeXp, string button)
    {
        await using var r = await Start();
        r.Open(new WUXO_EARNINGS_LIST { rewards = [Entry("Loop", views, viewsExtra, favs, favsExtra, cash, xp)] });
        Assert.True(Shown("ClaimPanel"));
        Assert.False(Shown("WheelScreen"));
        Assert.Equal((viewCount, viewCash, viewXp, likeCount, likeXp), (r.Text("ViewCount"), r.Text("ViewCash"), r.Text("ViewXp"), r.Text("LikeCount"), r.Text("LikeXp")));
        Assert.Equal((cash.ToString(), xp.ToString(), button), (r.Text("TotalCash"), r.Text("TotalXp"), r.Claim.txtCommintButton!.text));
        // One ride: its name without a counter.
        Assert.Equal("Loop", r.Text("RideTitle"));
        // Back on the claim panel leaves it where it is.
        r.Input.PressKey(KeyCode.Escape);
        Assert.True(Shown("ClaimPanel"));
        Assert.Empty(r.Host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task EachRideIsClaimedInTurnAndOnlyTheFirstClaimUpdatesTheRankings(bool parkName)
    {
        await using var r = await Start();
        if (parkName) r.W.Ok((ok, fail) => WUXO.UpdateParkName("Sunny Hills", ok, fail));
        var list = r.Earnings("Alpha", "Bravo", "Charlie");
        Assert.Equal(3, list.rewards.Count);
        // The wallet is noted after the earnings are set up and before the scene opens, so the
        // sums at the end cover the claims alone.
        var (cash, xp) = (WUXO.cashAmount, WUXO.xp);
        r.Open(list);
        int followers = r.Operations("readSingleton", "followers");

        for (int i = 0; i < 3; i++)
        {
            var entry = list.rewards[i];
            // With more than one ride the title carries a counter, for example "Alpha [1/3]" for
            // index 0.
            Assert.Equal(entry.rideRef!.name + " [" + (i + 1) + "/3]", r.Text("RideTitle"));
            int claims = r.Operations("runScript", "wuxRewardEarnings");
            // The index moves on when a claim has gone through, so waiting for it also waits for
            // the payment to be counted below.
            r.Click("ClaimButton", () => r.Claim.EarningIndex == i + 1, "claim " + (i + 1));
            Assert.Equal(claims + 1, r.Operations("runScript", "wuxRewardEarnings"));
            Assert.True(r.Claim.butClaim!.interactable);
            Assert.False(Shown("ClaimLoading"));
        }
        r.W.AwaitCalls(r.W.Transport!.Calls.Count);
        // Three claims add a single read of the followers, and the score is posted once, or not at
        // all when the park has no name.
        Assert.Equal(followers + 1, r.Operations("readSingleton", "followers"));
        Assert.Equal(parkName ? 1 : 0, r.Operations("postScore", "parkRanking"));

        // The last claim hands over to the wheel, over no background.
        Assert.False(Shown("ClaimPanel"));
        Assert.True(Shown("WheelScreen"));
        Assert.True(r.Wheel.gameObject.activeInHierarchy);
        Assert.False(Shown("Background"));
        // Each ride's earnings, and the rewards of the levels they reached; the claim that crossed a level told it.
        Assert.Equal(xp + list.rewards.Sum(e => e.xp), WUXO.xp);
        Assert.True(WUXO.xpLevel >= 2);
        Assert.Equal(WUXO.xpLevel.ToString(), r.Rm.txtLevel!.text);
        Assert.True(Shown("LevelUpPanel"));
        // Cash is checked as a lower bound because reaching a level pays extra, whereas experience
        // has to match the sum exactly.
        Assert.True(WUXO.cashAmount >= cash + list.rewards.Sum(e => e.cash));
        // The local amounts are kept, then fetched anew: the game's running totals must equal what
        // the backend holds.
        var mirrored = (WUXO.cashAmount, WUXO.diamondAmount);
        r.W.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal(mirrored, (WUXO.cashAmount, WUXO.diamondAmount));
    }

    [Fact]
    public async Task AnEntryThatEarnsNothingSaysContinueAndIsStillClaimed()
    {
        await using var r = await Start();
        // The entry comes from a published ride and only its figures are cleared, so the claim can
        // still be saved on the backend.
        var entry = r.Earnings("Quiet").rewards.Single();
        (entry.views, entry.views_extra, entry.favs, entry.favs_extra, entry.cash, entry.xp) = (0, 0, 0, 0, 0, 0);
        r.Open(new WUXO_EARNINGS_LIST { rewards = [entry] });
        Assert.Equal("CONTINUE", r.Claim.txtCommintButton!.text);
        int saves = r.Operations("updateEntity");
        r.Click("ClaimButton", () => Shown("WheelScreen"), "the wheel after the claim");
        Assert.Equal(saves + 1, r.Operations("updateEntity"));
        Assert.Equal(1, r.Claim.EarningIndex);
    }

    [Fact]
    public async Task AFailedClaimSkipsTheRestAndGoesToTheWheelWithoutAWord()
    {
        await using var r = await Start();
        var list = r.Earnings("Alpha", "Bravo", "Charlie");
        r.Open(list);
        r.Click("ClaimButton", () => r.Claim.EarningIndex == 1, "first claim");
        int claims = r.Operations("runScript", "wuxRewardEarnings");
        // Switched off after the first claim succeeded. The script count staying the same shows
        // that the payment is not requested when the update before it fails.
        r.W.Transport!.Offline.Add("updateEntity");
        r.Click("ClaimButton", () => Shown("WheelScreen"), "the wheel after a failed claim");
        // Leaves a second for a late claim or a toast to turn up before their absence is asserted.
        r.Host.StepSeconds(1);
        Assert.Equal(claims, r.Operations("runScript", "wuxRewardEarnings"));
        Assert.False(Shown("ClaimPanel"));
        // The index stays at 1: the failed ride is not counted as claimed, and the third one is
        // not tried.
        Assert.Equal(1, r.Claim.EarningIndex);
        Assert.Empty(EngineObject.FindObjectsOfType<UIToast>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // an empty list: nothing to claim, nothing to wait on
    public async Task WithoutEarningsTheSceneOpensOnTheWheel(bool emptyList)
    {
        await using var r = await Start();
        r.Open(emptyList ? new WUXO_EARNINGS_LIST() : null);
        Assert.False(Shown("ClaimPanel"));
        Assert.True(Shown("WheelScreen"));
        Assert.True(Shown("SpinButton"));
        Assert.False(Shown("Background"));
        Assert.True(Shown("CurrencyBar"));
    }

    /// <summary>
    /// A null kind stands for a wheel without prizes. Magnet and shield can be won but leave the
    /// wallet as it was, so their gains are zero.
    /// </summary>
    public static TheoryData<RewardType?, int, int, int, int> Prizes() => new()
    {
        // kind (none: empty slots), amount, then what the wallet gains: cash, crowns, experience
        { RewardType.Coin, 2500, 2500, 0, 0 },
        { RewardType.Diamond, 5, 0, 5, 0 },
        // 250 points take a new player to level 3: levels 2 and 3 pay their own 5,000 cash and 6 crowns too.
        { RewardType.Time, 250, 5000, 6, 250 },
        { RewardType.Magnet, 10, 0, 0, 0 },
        { RewardType.Shield, 10, 0, 0, 0 },
        { null, 0, 0, 0, 0 },
    };

    [Theory, MemberData(nameof(Prizes))]
    public async Task TheWheelsPrizeIsBookedByKindAndThreeSecondsLaterTheSceneMovesOn(RewardType? kind, int amount, int cash, int crowns, int xp)
    {
        await using var r = await Start();
        var setup = kind is { } k ? WheelWorld.Setup(k) : new SpinWheelSetup { speed = 4 };
        // The amount is written to every slot, so the expected gain does not depend on how the
        // slots are filled.
        if (kind is not null) foreach (var item in setup.rewarItem) item!.rewardQuantity = amount;
        // Registered before the scene opens, so that the wheel is built from this setup.
        r.Host.Engine.Services.Add(setup);
        var before = (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp, WUXO.xpLevel);
        r.Open(null);
        int bonuses = r.Operations("runScript", "wuxRewardEarnings");

        r.Spin(slot: 3);
        Assert.False(Shown("SpinButton"));
        Assert.True(Shown("PrizeLoading"));
        // Measures the pause between the wheel's stop and the hand-over on the real clock. The
        // small margin below allows for rounding, the half second above for the length of frames.
        double stopped = Time.realtimeSinceStartupAsDouble;
        Assert.True(r.Host.RunUntilReal(() => !r.Ui.Paying, 20), "the hand-over");
        Assert.InRange(Time.realtimeSinceStartupAsDouble - stopped, UIManager.ReturnDelay - 1e-6, UIManager.ReturnDelay + 0.5);
        // Coins, diamonds and experience are paid through one script call; the remaining kinds
        // must not cause any.
        Assert.Equal(bonuses + (kind is RewardType.Coin or RewardType.Diamond or RewardType.Time ? 1 : 0), r.Operations("runScript", "wuxRewardEarnings"));
        Assert.Equal((before.cashAmount + cash, before.diamondAmount + crowns, before.xp + xp), (WUXO.cashAmount, WUXO.diamondAmount, WUXO.xp));
        Assert.False(r.Wheel.gameObject.activeInHierarchy);
        Assert.False(Shown("WheelScreen"));

        // The level-up notice showed over the wheel.
        if (kind == RewardType.Time) Assert.Equal((3, "3", "6"), (WUXO.xpLevel, r.Rm.txtLevel!.text, r.Rm.txtLevelUpReward!.text));
        // No video is ready on the desktop without a test network: straight on to "menu".
        Assert.False(Shown("ExtraCashPanel"));
        Assert.True(Shown("RewardsLoading"));
        Assert.False(Shown("CurrencyBar"));
        Assert.True(r.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 120));
        Assert.Empty(r.Host.Errors);
    }

    [Fact]
    public async Task TheLevelUpNoticeStaysThreeRealSecondsAndTheFirstOfTwoToEndHidesIt()
    {
        await using var r = await Start();
        r.Open(null);
        // With game time stopped, the notice can only end if it counts real time.
        Time.timeScale = 0;
        // Given claim info, the panel shows its diamonds, here 7. The later call without any falls
        // back to the reward of the current level.
        r.Rm.NotifyLevelUp(new WUXO_CLAIM_INFO { levelUps = 1, totalDiamonds = 7 });
        Assert.True(Shown("LevelUpPanel"));
        Assert.Equal(("1", "7"), (r.Text("LevelUpLevel"), r.Text("LevelUpReward")));
        r.Host.StepSeconds(1);
        r.Rm.NotifyLevelUp();
        Assert.Equal(WUXO.GetLevelUpReward(WUXO.xpLevel).ToString(), r.Text("LevelUpReward"));
        // The first notice is now 2.9 seconds old and still visible. At 3.1 seconds its end hides
        // the panel, although the second notice has been running for only 2.1.
        r.Host.StepSeconds(1.9);
        Assert.True(Shown("LevelUpPanel"));
        r.Host.StepSeconds(0.2);
        Assert.False(Shown("LevelUpPanel"));
        Time.timeScale = 1;
    }

    [Fact]
    public async Task TheExtraCashVideoPaysTenThousandWithTheMultiplierAtTwoOnlyWhileItRuns()
    {
        // The test network is chosen in the start callback; without a network that fills requests
        // there would be no video and no extra-cash panel.
        await using var r = await Start(w => AdsMediationSdk.Recorder.Network = AdTestNetwork.Fill);
        r.Open(null);
        var sdk = AdsMediationSdk.Recorder;
        // The video must be ready before the spin, as the panel is only offered when there is one
        // to show.
        Assert.True(r.Host.RunUntil(() => QvApi.Ads.HasRewardedVideo(), 300), "a video ready");
        r.Spin();
        Assert.True(r.Host.RunUntilReal(() => Shown("ExtraCashPanel"), 20), "the extra-cash panel");
        Assert.True(Shown("Background"));
        int cash = WUXO.cashAmount;

        r.Input.Click("WatchExtraCash");
        // The multiplier rises with the click, before the video appears, and must hold until the
        // reward is paid.
        Assert.Equal(2, UICurrencyManager.adRewardMultiplier);
        Assert.False(r.Rm.extraCash!.buttonClaim!.interactable);
        Assert.True(r.Host.RunUntil(() => sdk.Showing == "rewarded", 60));
        r.Host.StepSeconds(1);
        Assert.Equal(2, UICurrencyManager.adRewardMultiplier);
        // Completing the video earns the reward and closing it returns to the game, so both are
        // needed, in this order.
        sdk.CompleteTestVideo();
        sdk.CloseTestAd();
        Assert.True(r.Host.RunUntilReal(() => WUXO.cashAmount == cash + 10_000, 20), "the video's reward");
        Assert.Equal(1, UICurrencyManager.adRewardMultiplier);
        double closed = Time.realtimeSinceStartupAsDouble;
        Assert.True(r.Host.RunUntil(() => Shown("RewardsLoading"), 300));
        // The clock was read when the cash arrived, which can be slightly after the wait began;
        // the lower bound therefore allows a tenth of a second less.
        Assert.InRange(Time.realtimeSinceStartupAsDouble - closed, ClaimExtraCashReward.AfterVideoWait - 0.1, ClaimExtraCashReward.AfterVideoWait + 0.5);
        Assert.True(r.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 120));
        var mirrored = WUXO.cashAmount;
        r.W.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal(mirrored, WUXO.cashAmount);
    }

    [Fact]
    public async Task BackOnTheExtraCashPanelSaysNoThanks()
    {
        await using var r = await Start(w => AdsMediationSdk.Recorder.Network = AdTestNetwork.Fill);
        r.Open(null);
        Assert.True(r.Host.RunUntil(() => QvApi.Ads.HasRewardedVideo(), 300));
        r.Spin();
        Assert.True(r.Host.RunUntilReal(() => Shown("ExtraCashPanel"), 20));
        int cash = WUXO.cashAmount;
        // Confirms that the extra-cash panel is on top of the stack, so that Back is meant for it.
        Assert.Equal("ExtraCash", r.Rm.panels!.Top!.name);
        int menus = 0;
        // Counts how often the menu is loaded. The handler is attached before the key press, and
        // ten more frames run afterwards, so a second load would show up as 2.
        SceneManager.sceneLoaded += (scene, _) => menus += scene.name == SceneNames.Menu ? 1 : 0;
        r.Input.PressKey(KeyCode.Escape);
        Assert.True(r.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 120));
        r.Host.Step(10);
        Assert.Equal(1, menus);
        Assert.DoesNotContain("showRewardedVideo", AdsMediationSdk.Recorder.Calls);
        Assert.Equal(cash, WUXO.cashAmount);
    }
}
