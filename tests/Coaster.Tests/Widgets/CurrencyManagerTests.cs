/*
 * Exercises the currency bar and its shop overlay: the balances shown, opening and closing the
 * shop, buying content for crowns, rewarded videos and the in-bar offer. Each test signs in to its
 * own world, where the account holds 45,000 cash and 10 crowns, builds the bar with Currency(w),
 * then acts through InputDriver clicks or direct calls on the manager. Display checks need a host
 * step first, and service answers are awaited with RunUntilReal. The countdown `wait` and
 * `adRewardMultiplier` are static on UICurrencyManager, so they do not belong to one bar.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

public class CurrencyManagerTests
{
    [Fact]
    public async Task TheBarShowsAvailableCashAndCrownsAndTurnsRedBelowZero()
    {
        await using var w = await SignedIn();
        Currency(w);
        var cash = Named<Text>("Cash");
        var own = cash.color;
        Assert.Equal(("45,000", "10"), (cash.text, Named<Text>("Crowns").text));

        // The bar shows what is left after reservations, not the booked balance: 45,000 - 46,250 =
        // -1,250. The text follows only after a step.
        WUXO.ReserveCash(46_250);
        w.Host.Step();
        Assert.Equal("-1,250", cash.text);
        Assert.Equal(UIBindCurrency.Negative, cash.color);

        WUXO.ClearReservations();
        // With the first reservation cleared, 45,000 - 45,000 is exactly zero. That is the
        // boundary: zero must bring back the colour the text had at the start.
        WUXO.ReserveCash(45_000);
        w.Host.Step();
        Assert.Equal("0", cash.text);
        Assert.Equal(own, cash.color);
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [InlineData(33_000, 10)]
    [InlineData(1_234_567, 12_345)]
    public async Task ALongBalanceKeepsEveryDigitOnOneLineInTheBar(int cash, int crowns)
    {
        await using var w = await SignedIn();
        Currency(w);
        // The balances are written straight into the service's state, so the layout is tested
        // without a purchase or a payout.
        RideService.Current.cashAmount = cash;
        RideService.Current.diamondAmount = crowns;
        w.Host.Step(2);
        foreach (var (name, shown) in new[] { ("Cash", FormatUtil.FormatNumber(cash)), ("Crowns", FormatUtil.FormatNumber(crowns)) })
        {
            var text = Named<Text>(name);
            var layout = text.GetLayout();
            Assert.Equal(shown, Assert.Single(layout.Lines).Text);
            // The single line above rules out wrapping and cut digits (1,234,567 must appear
            // whole); this rules out overflow, with half a unit of tolerance for measuring.
            Assert.True(layout.Width <= text.rectTransform.rect.width + 0.5f, $"{name} {shown}: {layout.Width} in {text.rectTransform.rect.width}");
        }
    }

    [Fact]
    public async Task TheShopOpensFromTheBarAndSaysWhenAShortageOpenedIt()
    {
        await using var w = await SignedIn();
        var cm = Currency(w);
        var driver = new InputDriver(w.Host);
        Assert.False(cm.IsCurrencyShopOpen());
        Assert.False(Shown("PurchaseOverlay"));

        driver.Click("AddCash");
        Assert.True(cm.IsCurrencyShopOpen());
        Assert.False(Shown("ShopMessage"));
        driver.Click("CloseShop");
        Assert.False(cm.IsCurrencyShopOpen());
        driver.Click("AddCrowns");
        Assert.True(cm.IsCurrencyShopOpen());
        // As used here, the first argument opens or closes the shop, the second picks cash (true)
        // or crowns (false), and the third says that a shortage was the cause.
        cm.ActivateCurrencyShop(false, true, false);

        cm.ActivateCurrencyShop(true, true, true);
        w.Host.Step();
        Assert.Equal("You are out of cash. Watch a video to get more.", Named<Text>("ShopMessage").text);
        // The shop is still open from the cash shortage, so the new call has to replace the
        // message already on show.
        cm.ActivateCurrencyShop(true, false, true);
        w.Host.Step();
        Assert.Equal("You need more crowns for this. Watch a video to get more.", Named<Text>("ShopMessage").text);
        // Opened by the player, the line goes again.
        driver.Click("CloseShop");
        driver.Click("AddCash");
        Assert.False(Shown("ShopMessage"));
        // No video on the desktop without a test network: the watch buttons wait for one.
        Assert.False(Named<Button>("WatchForCash").interactable);
        Assert.True(Shown("NoVideo"));
        Assert.False(Shown("FreeCash"));
    }

    [Fact]
    public async Task EscapeClosesTheShopAloneAndOnlyTheNextPressReachesTheScreen()
    {
        await using var w = await SignedIn();
        var cm = Currency(w);
        int reached = 0;
        // Counts the back presses that get past the panel stack to the screen underneath.
        Panels().onBackAtRoot.AddListener(() => reached++);
        var driver = new InputDriver(w.Host);

        cm.ClickAddCash();
        driver.PressKey(KeyCode.Escape);
        Assert.False(cm.IsCurrencyShopOpen());
        // One press must not both close the shop and act on the screen.
        Assert.Equal(0, reached);

        driver.PressKey(KeyCode.Escape);
        Assert.Equal(1, reached);

        // Closed by its button, the shop leaves the stack too: the next press reaches the screen again.
        cm.ClickAddCrowns();
        driver.Click("CloseShop");
        driver.PressKey(KeyCode.Escape);
        Assert.Equal(2, reached);
    }

    [Theory]
    [InlineData(10, true)]     // exactly the balance is enough
    [InlineData(0, true)]
    [InlineData(11, false)]    // one crown short
    public async Task ContentIsBoughtForCrownsOrTheShopOpensAndNothingIsBooked(int price, bool bought)
    {
        await using var w = await SignedIn();
        var cm = Currency(w);
        // Taken before the purchase, so that a refusal can be shown to have sent nothing.
        int calls = w.Transport!.Calls.Count;
        WUXO_CONTENT_LICENSE? license = null;
        WUXO_ERROR? error = null;
        cm.PurchaseContent("pack_fair", price, l => license = l, e => error = e);
        // Waits for either callback, because the row decides which one answers.
        Assert.True(w.Host.RunUntilReal(() => license is not null || error is not null, 20));
        w.Host.Step();

        Assert.False(Shown("PurchaseOverlay"));
        if (bought)
        {
            Assert.Null(error);
            Assert.Equal("pack_fair", license!.licenseId);
            // A price of 10 leaves 0 crowns, and a price of 0 still yields a licence and leaves
            // 10.
            Assert.Equal(10 - price, WUXO.diamondAmount);
            Assert.False(cm.IsCurrencyShopOpen());
        }
        else
        {
            Assert.Null(license);
            // -1000 marks the refusal made on the client: 11 is more than 10, so no call goes out
            // and the shop opens instead.
            Assert.Equal((-1000, "Out of currency"), (error!.errorCode, error.error));
            Assert.Equal(calls, w.Transport.Calls.Count);
            Assert.Equal(10, WUXO.diamondAmount);
            Assert.True(cm.IsCurrencyShopOpen());
            Assert.Equal("You need more crowns for this. Watch a video to get more.", Named<Text>("ShopMessage").text);
        }
    }

    [Fact]
    public async Task ARefusedPurchasePassesTheServicesErrorOn()
    {
        await using var w = await SignedIn();
        var cm = Currency(w);
        // The price of 4 is covered by the 10 crowns, so the purchase gets past the balance check
        // and the failure comes from the service. Its error must differ from -1000, and the shop
        // must stay closed because nothing was short.
        w.Transport!.Offline.Add("updateSingleton");
        WUXO_ERROR? error = null;
        cm.PurchaseContent("pack_fair", 4, _ => Assert.Fail("bought"), e => error = e);
        Assert.True(w.Host.RunUntilReal(() => error is not null, 20));
        Assert.NotEqual(-1000, error!.errorCode);
        Assert.False(Shown("PurchaseOverlay"));
        Assert.False(cm.IsCurrencyShopOpen());
    }

    [Theory]
    [InlineData(true, 1, 10_000, 0, "You earned 10,000!")]
    [InlineData(true, 2, 10_000, 0, "You earned 10,000!")]     // the rewards scene's doubled video pays the same
    [InlineData(true, 3, 15_000, 0, "You earned 15,000!")]
    [InlineData(false, 1, 0, 10, "You earned 10 crowns!")]
    public async Task AFinishedVideoPaysTheWatchedCurrencyWhateverTheProviderSays(bool forCash, int multiplier, int cash, int crowns, string toast)
    {
        await using var w = await SignedIn();
        var cm = Currency(w);
        UICurrencyManager.adRewardMultiplier = multiplier;
        // The shop is opened in the crown row too, so that the later check that it closed has
        // something to prove.
        cm.ClickAddCash();
        if (forCash) cm.ClickWatchAd();
        else cm.ClickWatchAdForCrown();

        // The provider's 7 appears in no expected result. The watch button clicked before decides
        // the currency, and the multiplier decides the cash: 10,000 for 1 and 2, 15,000 for 3.
        QvApi.Ads.RewardUser(7);
        // Ends as soon as either balance moves; the steps after it let the toast and the panels
        // catch up.
        Assert.True(w.Host.RunUntilReal(() => WUXO.cashAmount != 45_000 || WUXO.diamondAmount != 10, 20));
        w.Host.Step(2);
        Assert.Equal((45_000 + cash, 10 + crowns), (WUXO.cashAmount, WUXO.diamondAmount));
        Assert.Equal(toast, LastToast()?.message);
        Assert.False(cm.IsCurrencyShopOpen());
        Assert.False(Shown("PurchaseOverlay"));
        Assert.Equal(15f, UICurrencyManager.wait);
    }

    [Fact]
    public async Task ASwitchedOffBarPaysNothing()
    {
        await using var w = await SignedIn();
        var cm = Currency(w);
        int calls = w.Transport!.Calls.Count;
        cm.enabled = false;
        QvApi.Ads.RewardUser(1);
        // Half a second gives a payout time to show up as a service call, so the unchanged count
        // means none was started.
        w.Host.StepSeconds(0.5);
        Assert.Equal(calls, w.Transport.Calls.Count);
        Assert.Equal(45_000, WUXO.cashAmount);
    }

    [Fact]
    public async Task SkippingTheInBarOfferKeepsItAwayForAHundredMinutes()
    {
        await using var w = await SignedIn();
        var cm = Currency(w);
        // Switched on by hand, so the test need not sit through the countdown to have an offer to
        // skip.
        cm.rootInBarOffer!.SetActive(true);
        cm.ClickSkipOffer();
        // 100 minutes x 60 = 6000 seconds.
        Assert.Equal(6000f, UICurrencyManager.wait);
        Assert.False(cm.rootInBarOffer.activeSelf);
        // Watching a video ends the long wait left by the skip and puts the ordinary one back.
        cm.ClickWatchAd();
        Assert.Equal(UICurrencyManager.TIME_WAIT_OFFER, UICurrencyManager.wait);
    }
}
