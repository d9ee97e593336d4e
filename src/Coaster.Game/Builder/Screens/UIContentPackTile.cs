using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>A tile of one content pack in the prop selector; a click selects it and shows its props.</summary>
public sealed class UIContentPackTile : Behaviour
{
    public Text? txtTitle;
    public GameObject? selected;
    public Image? imgIcon;
    /// <summary>Shared by the copies of the template tile.</summary>
    public BuilderContext? context;
#pragma warning disable IDE1006 // named as the builder's design names it
    public bool isSelected;
#pragma warning restore IDE1006

    private WUXO_CONTENT_PACK? _pack;

    public WUXO_CONTENT_PACK? GetPack() => _pack;

    public void Attach(WUXO_CONTENT_PACK pack)
    {
        _pack = pack;
        ContentIcon.Apply(imgIcon, pack.icon);
        Refresh();
    }

    private void Refresh()
    {
        if (txtTitle != null) txtTitle.text = _pack?.title ?? "";
        selected?.SetActive(isSelected);
    }

    public void ClickPack()
    {
        // The pack tiles are this tile's siblings, all copies of one template.
        foreach (var tile in transform.parent != null ? transform.parent.GetComponentsInChildren<UIContentPackTile>() : [this])
        {
            tile.isSelected = false;
            tile.Refresh();
        }
        isSelected = true;
        Refresh();
        if (_pack != null) context?.Ui?.OnClickContentPack(_pack);
    }
}
