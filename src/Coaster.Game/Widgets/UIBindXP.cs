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

    /// <summary>The level in a disc over a rim that fills from the bottom with the progress through the level; for the currency bar's row or any layout.</summary>
    public static UIBindXP Create(Transform parent, float size = 40, string name = "Level")
    {
        var holder = UIFactory.Element(name, parent, UILayout.TopLeft, Vector2.zero, new Vector2(size, size)).Prefer(size, size);
        var bind = holder.gameObject.AddComponent<UIBindXP>();
        Disc(holder, "Progress", size, UIStyle.PanelLight);
        var fill = Disc(holder, "Fill", size, CurrencyScreens.CrownColor);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Vertical;
        fill.fillAmount = 0;
        bind.imgFillProgress = fill;
        var face = Disc(holder, "Face", size - 8, UIStyle.Accent);
        bind.txtLevel = UIFactory.Label(face.transform, "1", UIStyle.FontSize - 4, TextAnchor.MiddleCenter);
        bind.txtLevel.name = "LevelText";
        bind.txtLevel.raycastTarget = false;
        return bind;
    }

    private static Image Disc(Transform parent, string name, float size, Color color)
    {
        var disc = UIFactory.Panel(parent, name, UILayout.Centre, Vector2.zero, new Vector2(size, size), color);
        disc.sprite = UIStyle.disc;
        disc.raycastTarget = false;
        return disc;
    }
}
