using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>Keeps the bar's level text and the progress fill through the level current.</summary>
public sealed class UIBindXP : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public Text? txtLevel;
    public Image? imgFillProgress;
#pragma warning restore IDE1006

    protected override void Update()
    {
        if (txtLevel != null) txtLevel.text = WUXO.xpLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (imgFillProgress != null) imgFillProgress.fillAmount = Progress(WUXO.xpRelative, WUXO.xpRelativeRequired);
    }

    /// <summary>The share of the level done; nothing before any progress (also when the level table is unknown).</summary>
    internal static float Progress(int relative, int required) => relative > 0 ? (float)relative / required : 0f;

    /// <summary>A level disc with its number over a progress bar, in a row of the currency bar or any layout.</summary>
    public static UIBindXP Create(Transform parent, float width = 120, string name = "Level")
    {
        var holder = UIFactory.Element(name, parent, UILayout.TopLeft, Vector2.zero, new Vector2(width, 40)).Prefer(width, 40);
        var bind = holder.gameObject.AddComponent<UIBindXP>();
        var row = UILayout.Row(holder, 6);
        var disc = UIFactory.Panel(row, "LevelDisc", UILayout.TopLeft, Vector2.zero, new Vector2(34, 34), UIStyle.Accent);
        disc.sprite = UIStyle.disc;
        disc.raycastTarget = false;
        disc.Prefer(34, 34);
        bind.txtLevel = UIFactory.Label(disc.transform, "1", UIStyle.FontSize - 4, TextAnchor.MiddleCenter);
        bind.txtLevel.name = "LevelText";
        bind.txtLevel.raycastTarget = false;
        var track = UIFactory.Panel(row, "Progress", UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelLight);
        track.sprite = null;
        track.raycastTarget = false;
        track.Prefer(0, 10, 1);
        var fill = UIFactory.Panel(track.transform, "Fill", UILayout.TopLeft, Vector2.zero, Vector2.zero, CurrencyScreens.CrownColor);
        fill.sprite = null;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        bind.imgFillProgress = fill;
        return bind;
    }
}
