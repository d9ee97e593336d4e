/*
 * Builds the currency interface in code and wires it to one UICurrencyManager. Build makes the bar
 * and its manager first, because the buttons take the manager's methods as click handlers, then
 * hands the manager the offer, shop and overlay roots. Those three roots start inactive and are
 * stored on the manager. Balance attaches a UIBindCurrency to each amount, while Icon, Bar and
 * Named are small helpers shared by the screens.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Widgets;

/// <summary>The currency front end's layout: the bar, the in-bar offer, the shop and the purchase overlay.</summary>
internal static class CurrencyScreens
{
    public static readonly Color CashColor = new(0.30f, 0.78f, 0.42f, 1f);
    public static readonly Color CrownColor = new(0.98f, 0.78f, 0.22f, 1f);
    private static readonly Color _iconInk = new(0.10f, 0.12f, 0.16f, 1f);

    public static UICurrencyManager Build(Transform canvas, bool allowInBarPromo)
    {
        // Created with zero position and size; Place on the next line gives the real ones.
        var bar = UIFactory.Panel(canvas, "CurrencyBar", UILayout.TopRight, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        bar.rectTransform.Place(UILayout.TopRight, new Vector2(-16, -14), new Vector2(486, 56));
        var manager = bar.gameObject.AddComponent<UICurrencyManager>();
        // Passed on as a setting; the offer itself is built either way.
        manager.allowInBarPromo = allowInBarPromo;
        var row = UILayout.Row(bar.transform, 8, new RectOffset(12, 8, 6, 6), name: "Balances");

        UIBindXP.Create(row);
        UILayout.Space(row, 2);

        Icon(row, CashColor, crown: false);
        Balance(row, "Cash", soft: true);
        Named(UILayout.Button(row, "+", manager.ClickAddCash, UIStyle.PanelLight, 40), "AddCash");
        UILayout.Space(row, 6);
        Icon(row, CrownColor, crown: true);
        Balance(row, "Crowns", soft: false);
        Named(UILayout.Button(row, "+", manager.ClickAddCrowns, UIStyle.PanelLight, 40), "AddCrowns");
        // Shares its handler with the offer's and the cash card's watch buttons. The manager gets
        // the object as well as the click.
        var free = Named(UILayout.Button(row, "FREE", manager.ClickWatchAd, CashColor, 70), "FreeCash");
        manager.butFreeCash = free.gameObject;

        // Under the bar (its child, so it hides with it) while the ride service is out of reach; no in-bar offer then.
        var offline = UIFactory.Panel(bar.transform, "OfflineNote", UILayout.TopRight, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        // Measured from the bar, not the canvas: the bar is 56 high, so -62 leaves a gap of 6
        // below it.
        offline.rectTransform.Place(UILayout.TopRight, new Vector2(0, -62), new Vector2(430, 30));
        offline.raycastTarget = false;
        var line = UIFactory.Label(offline.transform, Online.RideServiceLink.OfflineText, UIStyle.FontSize - 6, TextAnchor.MiddleCenter, UIStyle.Warm);
        line.raycastTarget = false;
        offline.gameObject.SetActive(false);
        manager.txtOffline = line;

        // Order matters for drawing: later siblings lie on top, so the shop covers the bar and
        // offer, and the overlay covers the shop.
        manager.rootInBarOffer = InBarOffer(canvas, manager);
        manager.rootCurrencyShop = Shop(canvas, manager);
        manager.rootPurchaseOverlay = Overlay(canvas);
        return manager;
    }

    private static GameObject InBarOffer(Transform canvas, UICurrencyManager manager)
    {
        var offer = UIFactory.Panel(canvas, "InBarOffer", UILayout.TopRight, Vector2.zero, Vector2.zero, new Color(0.16f, 0.20f, 0.14f, 0.96f));
        // The bar starts 14 down and is 56 high, ending at 70, so -78 leaves a gap of 8. The
        // offline note falls in this same strip, so the two would overlap if shown together.
        offer.rectTransform.Place(UILayout.TopRight, new Vector2(-16, -78), new Vector2(430, 56));
        var row = UILayout.Row(offer.transform, 8, new RectOffset(14, 8, 6, 6));
        UILayout.Label(row, "Watch a video for 10,000 cash", UIStyle.FontSize - 2);
        Named(UILayout.Button(row, "Watch", manager.ClickWatchAd, CashColor, 90), "WatchOffer");
        Named(UILayout.Button(row, "Skip", manager.ClickSkipOffer, UIStyle.PanelLight, 70), "SkipOffer");
        offer.gameObject.SetActive(false);
        return offer.gameObject;
    }

    private static GameObject Shop(Transform canvas, UICurrencyManager manager)
    {
        var shop = Backdrop.Create(canvas, "CurrencyShop", Backdrop.Deep).gameObject;
        var panel = UILayout.TitledPanel(shop.transform, "Get more cash and crowns", 14, accent: UIStyle.Warm, name: "ShopPanel")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(560, 420));
        // Starts empty; the manager holds the label through txtOutOfFunds, so the text can change
        // without rebuilding the shop.
        var message = UILayout.Label(panel, "", UIStyle.FontSize, UIStyle.Warm);
        message.name = "ShopMessage";
        manager.txtOutOfFunds = message;
        manager.butWatchCash = Offer(panel, "CashOffer", CashColor, false, "10,000 cash", "WatchForCash", manager.ClickWatchAd);
        manager.butWatchCrowns = Offer(panel, "CrownOffer", CrownColor, true, "10 crowns", "WatchForCrowns", manager.ClickWatchAdForCrown);
        var none = UILayout.Label(panel, "No video is ready right now. Try again in a moment.", UIStyle.FontSize - 2, UIStyle.TextDim);
        none.name = "NoVideo";
        manager.txtNoVideo = none;
        // Takes up the spare height and so pushes the button row to the panel's foot; the one
        // inside the row pushes Close to the right in the same way.
        UILayout.Flexible(panel);
        var buttons = UILayout.Row(panel, 10, name: "ShopButtons").Prefer(height: UIStyle.ControlHeight);
        UILayout.Flexible(buttons);
        Named(UILayout.Button(buttons, "Close", manager.ClickCloseCurrencyShop, UIStyle.PanelLight, 140), "CloseShop");
        shop.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Builds one card and returns its button for the manager to keep. The watch action decides
    /// which currency is earned; color, crown and amount affect the looks alone.
    /// </summary>
    private static Button Offer(Transform panel, string name, Color color, bool crown, string amount, string buttonName, Action watch)
    {
        var card = UIFactory.Panel(panel, name, UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelLight);
        card.sprite = UIStyle.panelSmall;
        card.Prefer(height: 72);
        var row = UILayout.Row(card.transform, 14, new RectOffset(14, 12, 10, 10));
        Icon(row, color, crown, 40);
        // The text column takes the width left over by the icon and the 160-wide button, which
        // lines the button up at the card's right edge.
        var texts = UILayout.Column(row, 0, name: "Texts").Prefer(flexibleWidth: 1);
        UILayout.Label(texts, amount, UIStyle.FontSize + 4);
        UILayout.Label(texts, "for watching one video", UIStyle.FontSize - 4, UIStyle.TextDim);
        return Named(UILayout.Button(row, "Watch video", watch, UIStyle.Accent, 160), buttonName);
    }

    private static GameObject Overlay(Transform canvas)
    {
        var overlay = Backdrop.Create(canvas, "PurchaseOverlay", Backdrop.Deep).gameObject;
        var label = UIFactory.Label(overlay.transform, "One moment...", UIStyle.TitleSize, TextAnchor.MiddleCenter);
        // The label ignores the pointer, so clicks on it land on the backdrop behind, which keeps
        // them from the shop.
        label.raycastTarget = false;
        overlay.SetActive(false);
        return overlay;
    }

    private static void Balance(Transform row, string name, bool soft)
    {
        // Shows "0" until the binding added below writes a value; soft picks cash when true and
        // crowns when false.
        var text = UILayout.Label(row, "0", UIStyle.FontSize + 2);
        text.name = name;
        // Cash runs to six digits and more, crowns seldom past three; a long balance shrinks rather than wrapping a digit away.
        text.Prefer(flexibleWidth: soft ? 2 : 1);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = UIStyle.FontSize - 8;
        text.resizeTextMaxSize = UIStyle.FontSize + 2;
        var bind = text.gameObject.AddComponent<UIBindCurrency>();
        bind.bindSoft = soft;
        bind.txt = text;
    }

    /// <summary>A coin: a disc with "$", or with a small crown of three prongs on a band.</summary>
    private static void Icon(Transform row, Color color, bool crown, float size = 30)
    {
        // The holder claims a fixed size in the row, so the disc and its mark can be placed freely
        // inside it without the layout moving them.
        var holder = UIFactory.Element(crown ? "CrownIcon" : "CashIcon", row, UILayout.TopLeft, Vector2.zero, new Vector2(size, size)).Prefer(size, size);
        var disc = UIFactory.Panel(holder, "Disc", UILayout.Centre, Vector2.zero, new Vector2(size, size), color);
        disc.sprite = UIStyle.disc;
        disc.rectTransform.pivot = UILayout.Centre;
        disc.raycastTarget = false;
        if (!crown)
        {
            // The sign scales with the coin: size 30 gives a font size of 21.
            var mark = UIFactory.Label(disc.transform, "$", (int)(size * 0.7f), TextAnchor.MiddleCenter, _iconInk);
            mark.raycastTarget = false;
            return;
        }
        // The crown is drawn on a grid of 30 units: at size 40, u is about 1.33 and the 16 by 4
        // band becomes about 21.3 by 5.3.
        float u = size / 30f;
        Bar(disc.transform, new Vector2(0, -5 * u), new Vector2(16 * u, 4 * u));
        // Prongs stand at x = -6, 0 and 6 units, the middle one 11 high and the outer ones 9.
        // Centred on y = 0, the outer ones reach down to -4.5 and so overlap the band, which spans
        // -7 to -3.
        for (int i = -1; i <= 1; i++) Bar(disc.transform, new Vector2(i * 6 * u, 0), new Vector2(3.5f * u, (i == 0 ? 11 : 9) * u));
    }

    private static void Bar(Transform parent, Vector2 at, Vector2 size)
    {
        var bar = UIFactory.Panel(parent, "Ink", UILayout.Centre, at, size, _iconInk);
        // Without a sprite the image is a plain rectangle, giving the crown straight edges; the
        // centred pivot makes the position given the bar's middle.
        bar.sprite = null;
        bar.rectTransform.pivot = UILayout.Centre;
        bar.raycastTarget = false;
    }

    /// <summary>
    /// Returns the same button, so naming can wrap the call that creates it.
    /// </summary>
    private static Button Named(Button b, string name)
    {
        b.name = name;
        return b;
    }
}
