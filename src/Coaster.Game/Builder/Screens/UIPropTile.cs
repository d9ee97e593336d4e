using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>A tile of one prop: of a pack (a click adds it, once its bundle is here) or of the ride (a click inspects it).</summary>
public sealed class UIPropTile : Behaviour
{
    public Text? txtTitle;
    public Image? imgIcon;
    /// <summary>Shared by the copies of the template tile.</summary>
    public BuilderContext? context;

    private WUXO_CONTENT_PROP? _prop;
    private int _propIndex = -1;

    public WUXO_CONTENT_PROP? GetProp() => _prop;
    public int GetPropIndex() => _propIndex;

    public void Attach(WUXO_CONTENT_PROP prop, int propIndex)
    {
        _prop = prop;
        _propIndex = propIndex;
        ContentIcon.Apply(imgIcon, prop.icon);
        Refresh();
    }

    private void Refresh()
    {
        if (txtTitle != null) txtTitle.text = _prop?.title ?? "";
    }

    public void ClickAddProp()
    {
        if (_prop == null) return;
        var prop = _prop;
        var pack = WUXO.contentDB.propPacks.FirstOrDefault(p => p.packId == prop.packId);
        var downloads = context?.Downloads;
        if (pack == null || downloads == null) return;
        downloads.DownloadAdditional(pack.assetBundle, ok =>
        {
            if (!ok || this == null) return;
            Refresh();
            context?.Ui?.OnClickAddProp(prop);
        });
    }

    public void ClickInspectProp()
    {
        if (_prop == null) return;
        Refresh();
        context?.Ui?.OnClickInspectProp(_prop, _propIndex);
    }
}
