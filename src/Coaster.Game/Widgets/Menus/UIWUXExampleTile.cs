using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Widgets;

/// <summary>An example ride's tile: a settings variable holding a ride document, or the document itself.</summary>
public sealed class UIWUXExampleTile : Behaviour
{
#pragma warning disable IDE1006 // named as the menus' design names them
    public string jsonData = "";
    public DashboardBase? menu;
#pragma warning restore IDE1006

    public void ClickSelect()
    {
        if (string.IsNullOrEmpty(jsonData)) return;
        string document = QvApi.Settings.GetVariable(jsonData, "");
        if (string.IsNullOrEmpty(document)) document = jsonData;
        (menu != null ? menu : FindObjectOfType<DashboardBase>())?.OpenWUXExample(document);
    }
}
