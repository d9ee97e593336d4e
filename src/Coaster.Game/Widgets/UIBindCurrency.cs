using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>Keeps a balance text current: available cash (red while the builder's reservations take it below 0) or crowns.</summary>
public sealed class UIBindCurrency : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public bool bindSoft = true;
    public Text? txt;
    public Color color = Color.white;
#pragma warning restore IDE1006

    public static readonly Color Negative = new(1, 0, 0, 1);
    /// <summary>Shown in place of a balance that cannot be read.</summary>
    public const string Unavailable = "unavailable";
    private int _size;

    protected override void Start()
    {
        if (txt != null) (color, _size) = (txt.color, txt.fontSize);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (txt == null) return;
        if (UICurrencyManager.WalletUnavailable)
        {
            txt.text = Unavailable;
            txt.color = UIStyle.TextDim;
            txt.fontSize = _size - 6;
            return;
        }
        txt.fontSize = _size;
        int balance = bindSoft ? WUXO.cashAmountAvailable : WUXO.diamondAmount;
        txt.text = FormatUtil.FormatNumber(balance);
        txt.color = balance < 0 ? Negative : color;
    }
}
