using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Widgets;

/// <summary>A video channel's tile: its object's name is the channel's index in the catalogue.</summary>
public sealed class UIVideoRideTile : Behaviour
{
    public DashboardBase? menu;

    public void ClickSelect()
    {
        if (!int.TryParse(gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int channel)) return;
        (menu != null ? menu : FindObjectOfType<DashboardBase>())?.OpenVideoChannel(channel);
    }
}
