using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>A cash gift's popup: its message and amount, and a claim that pays it through the ride service.</summary>
public sealed class UIOffer : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public Text? txtMessage;
    public Text? txtCashTotal;
    /// <summary>The popup shown and hidden; this component's own object when not set.</summary>
    public GameObject? popup;
    private WUXO_OFFER? _offer;
#pragma warning restore IDE1006

    public WUXO_OFFER? Offer => _offer;

    public void AttachOffer(WUXO_OFFER offer, bool show)
    {
        if (txtMessage != null) txtMessage.text = offer.message ?? "";
        if (txtCashTotal != null) txtCashTotal.text = FormatUtil.FormatNumber(offer.totalCash);
        _offer = offer;
        if (show) Show();
    }

    /// <summary>Shows the popup over everything else on its canvas.</summary>
    public void Show()
    {
        Popup.transform.SetAsLastSibling();
        Popup.SetActive(true);
    }

    public void Close() => Popup.SetActive(false);

    /// <summary>Pays the gift without waiting for the answer: the popup closes at once.</summary>
    public void ClickClaim()
    {
        if (_offer is { } offer) WUXO.ClaimOffer(offer, null, null);
        Close();
    }

    private GameObject Popup => popup != null ? popup : gameObject;

    /// <summary>The popup over a shaded screen, hidden until an offer is shown.</summary>
    public static UIOffer Create(Transform canvas, string name = "OfferPopup")
    {
        var shade = Backdrop.Create(canvas, name, Backdrop.Deep);
        var panel = UILayout.TitledPanel(shade, "A gift for you", 14, accent: CurrencyScreens.CashColor, name: "OfferPanel")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(480, 300));
        var offer = shade.gameObject.AddComponent<UIOffer>();
        offer.popup = shade.gameObject;
        offer.txtMessage = UILayout.Label(panel, "", UIStyle.FontSize, UIStyle.TextDim);
        offer.txtMessage.name = "OfferMessage";
        offer.txtCashTotal = UILayout.Label(panel, "0", UIStyle.TitleSize, CurrencyScreens.CashColor);
        offer.txtCashTotal.name = "OfferCash";
        UILayout.Flexible(panel);
        var buttons = UILayout.Row(panel, 10, name: "OfferButtons").Prefer(height: UIStyle.ControlHeight);
        UILayout.Button(buttons, "Later", offer.Close, UIStyle.PanelLight, 120).name = "OfferLater";
        UILayout.Flexible(buttons);
        UILayout.Button(buttons, "Claim", offer.ClickClaim, CurrencyScreens.CashColor, 160).name = "OfferClaim";
        shade.gameObject.SetActive(false);
        return offer;
    }
}
