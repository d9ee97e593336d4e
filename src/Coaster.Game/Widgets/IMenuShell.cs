using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>
/// What the menus open that lives above the widgets: the builder, the ready-made ride scenes, the rewards screen
/// and the channel catalogue. The shell registers it; the menu base and its tiles reach it through the registry.
/// </summary>
public interface IMenuShell
{
    /// <summary>The builder with a ride (or a new one), in play or edit mode, naming where it came from.</summary>
    void OpenBuilder(WUXO_RIDE_DATA? ride, bool play, string section);

    /// <summary>A ready-made ride scene, through the ad policy; <paramref name="inVr"/> says whether it starts in VR.</summary>
    void Open3DRide(string scene, bool inVr);

    /// <summary>The gathered earnings' claim screen.</summary>
    void OpenClaimEarnings(WUXO_EARNINGS_LIST earnings);

    /// <summary>Fills the children of <paramref name="rootItems"/> with the catalogue's channels; the number filled.</summary>
    int ListFillVideoRides(Transform rootItems);

    /// <summary>Clones the template once per video channel, then destroys it; the number made.</summary>
    int ListGenVideoRides(GameObject template);

    /// <summary>Opens the address of the first item of catalogue channel <paramref name="channel"/>.</summary>
    void OpenVideoChannel(int channel);

    public static IMenuShell? Current => Engine.Engine.Current.Services.Find<IMenuShell>();
}
