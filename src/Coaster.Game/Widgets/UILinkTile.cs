using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Widgets;

/// <summary>A menu tile that opens a link: a settings variable's address, or the text itself.</summary>
public sealed class UILinkTile : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public string linkProperty = "";
#pragma warning restore IDE1006

    /// <summary>The address may come from the online settings file, so it goes through the browser's guarded opener.</summary>
    public void ClickSelect()
    {
        if (string.IsNullOrEmpty(linkProperty)) return;
        string address = QvApi.Settings.GetVariable(linkProperty, "");
        if (string.IsNullOrEmpty(address)) address = linkProperty;
        Application.OpenURL(address);
    }
}
