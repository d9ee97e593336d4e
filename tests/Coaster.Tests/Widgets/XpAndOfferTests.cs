/*
 * Checks the experience bar and the cash offer popup against a signed-in player's wallet. The bar
 * is found after Currency has built the currency manager, and the offer is created directly on the
 * canvas. Bonus and claim go through the service, so the wallet is compared before and after.
 */
using Coaster.Engine.UI;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

public class XpAndOfferTests
{
    /// <summary>
    /// For example, 50 of 200 gives 0.25, and 199 of 200 stays at 0.995 and is not rounded up to
    /// full. Results are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 0.25f)]
    [InlineData(0, 200, 0f)]
    [InlineData(-1, -1, 0f)]   // no level table: no progress, and no division by it
    [InlineData(199, 200, 0.995f)]
    public void TheFillIsTheShareOfTheLevelDone(int relative, int required, float fill) =>
        Assert.Equal(fill, UIBindXP.Progress(relative, required), 4);

    [Fact]
    public async Task TheBarsLevelTextAndFillFollowTheWallet()
    {
        await using var w = await SignedIn();
        Currency(w);
        var xp = Coaster.Engine.EngineObject.FindObjectOfType<UIBindXP>()!;
        Assert.Equal("1", xp.txtLevel!.text);
        Assert.Equal(0f, xp.imgFillProgress!.fillAmount);

        w.Ok<WUXO_CLAIM_INFO>((ok, fail) => WUXO.IssueBonus(0, 0, 10, ok, fail));
        w.Host.Step();
        // The expected values come from the wallet, so the test does not depend on the level
        // table's numbers.
        Assert.Equal(WUXO.xpLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), xp.txtLevel.text);
        Assert.Equal((float)WUXO.xpRelative / WUXO.xpRelativeRequired, xp.imgFillProgress.fillAmount, 4);
        // Without this, the comparison above would also pass if the bonus had changed nothing and
        // both sides were zero.
        Assert.True(xp.imgFillProgress.fillAmount > 0);
    }

    [Fact]
    public async Task AHandedInOfferShowsItsTextsAndAClaimPaysItAndClosesAtOnce()
    {
        await using var w = await SignedIn();
        var offer = UIOffer.Create(ScreenRoot);
        w.Host.Step();
        offer.AttachOffer(new WUXO_OFFER { id = "gift-1", totalCash = 12_345, message = "Thanks for building!" }, show: false);
        Assert.False(Shown("OfferPopup"));
        Assert.Equal(("Thanks for building!", "12,345"), (offer.txtMessage!.text, offer.txtCashTotal!.text));

        // Made before the screen's other panels, it still comes over them.
        UIFactory.Stretched("Later Panel", ScreenRoot);
        offer.Show();
        w.Host.Step();
        // The last sibling is drawn on top, so Show must move the popup behind the later panel in
        // child order.
        Assert.Equal(ScreenRoot.childCount - 1, offer.popup!.transform.GetSiblingIndex());
        int cash = WUXO.cashAmount;
        new InputDriver(w.Host).Click("OfferClaim");
        // Checked with no wait, so the popup closes before the payment is awaited.
        Assert.False(Shown("OfferPopup"));
        Assert.True(w.Host.RunUntilReal(() => WUXO.cashAmount == cash + 12_345, 20));
    }

    [Fact]
    public async Task TheServicesEmptyGiftNeverShowsAndPaysNothing()
    {
        await using var w = await SignedIn();
        var offer = UIOffer.Create(ScreenRoot);
        WUXO.CheckForCashGift(gift => offer.AttachOffer(gift, gift.totalCash > 0), null);
        w.Host.Step();
        Assert.False(Shown("OfferPopup"));
        int calls = w.Transport!.Calls.Count;
        // Called directly because the popup is hidden. The half second afterwards gives a late
        // request time to show up in the count.
        offer.ClickClaim();
        w.Host.StepSeconds(0.5);
        Assert.Equal(calls, w.Transport.Calls.Count);
    }
}
