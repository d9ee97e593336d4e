using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>The currency demo's buttons: reserve cash as laying pieces does, and buy content for crowns.</summary>
public sealed class CurrencyDemo : Behaviour
{
#pragma warning disable IDE1006 // scene references, set by the scene's builder
    public Text? status;
    public UICurrencyManager? currency;
#pragma warning restore IDE1006

    protected override void Start() =>
        WUXO.SignIn(() => Say("Signed in"), e => Say("Offline: " + e.error));

    /// <summary>Reserves more than the available cash; the builder opens the shop the same way when cash goes below 0.</summary>
    public void ClickOverspend()
    {
        WUXO.ReserveCash(Math.Max(0, WUXO.cashAmountAvailable) + 2500);
        if (WUXO.cashAmountAvailable < 0) currency?.ActivateCurrencyShop(true, true, true);
    }

    public void ClickRelease() => WUXO.ClearReservations();

    public void ClickBuyPack() =>
        currency?.PurchaseContent("pack_demo", 5, _ => Say("Unlocked the demo pack"), e => Say(e.error));

    private void Say(string text)
    {
        if (status != null) status.text = text;
    }
}
