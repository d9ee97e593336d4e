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
#pragma warning disable IDE1006 // named as the builder's design names it
    public bool isSelected;
#pragma warning restore IDE1006

    private WUXO_CONTENT_PACK? _pack;
    private UIBuilderManager? _uibm;

    public WUXO_CONTENT_PACK? GetPack() => _pack;

    public void Attach(WUXO_CONTENT_PACK pack)
    {
        _uibm = FindObjectOfType<UIBuilderManager>();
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
        foreach (var tile in FindObjectsOfType<UIContentPackTile>())
        {
            tile.isSelected = false;
            tile.Refresh();
        }
        isSelected = true;
        Refresh();
        if (_pack != null) (_uibm ??= FindObjectOfType<UIBuilderManager>())?.OnClickContentPack(_pack);
    }
}
