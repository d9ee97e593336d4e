using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Widgets;

/// <summary>What the menus opened, in place of the builder and the other scenes; the catalogue's tiles are the shell's own.</summary>
internal sealed class RecordingMenuShell : IMenuShell
{
    private readonly MenuShell _shell = new();
    public List<(WUXO_RIDE_DATA? ride, bool play, string section)> Builder { get; } = new();
    public List<(string scene, bool inVr)> Rides { get; } = new();
    public List<WUXO_EARNINGS_LIST> Claims { get; } = new();

    public void OpenBuilder(WUXO_RIDE_DATA? ride, bool play, string section) => Builder.Add((ride, play, section));
    public void Open3DRide(string scene, bool inVr) => Rides.Add((scene, inVr));
    public void OpenClaimEarnings(WUXO_EARNINGS_LIST earnings) => Claims.Add(earnings);
    public int ListFillVideoRides(Transform rootItems) => _shell.ListFillVideoRides(rootItems);
    public int ListGenVideoRides(GameObject template) => _shell.ListGenVideoRides(template);
    public void OpenVideoChannel(int channel) => _shell.OpenVideoChannel(channel);
}

/// <summary>A bare menu base on a signed-in player's screen, its openings recorded.</summary>
internal static class MenuWorld
{
    public static RecordingMenuShell Record(CloudWorld w)
    {
        var shell = new RecordingMenuShell();
        w.Host.Engine.Services.Add<IMenuShell>(shell);
        return shell;
    }

    /// <summary>A menu of the kind under test, awake on the screen.</summary>
    public static T Menu<T>(CloudWorld w) where T : DashboardBase, new()
    {
        var menu = new GameObject("menu").AddComponent<T>();
        w.Host.Step();
        return menu;
    }

    public static List<string> Names(WUXO_RIDE_LIST list) => list.rides.Select(r => r.name).ToList();

    /// <summary>The player's rides as the server holds them, by name.</summary>
    public static List<string> ServerRides(CloudWorld w) =>
        Names(w.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwned(false, ok, fail))).Order(StringComparer.Ordinal).ToList();

    public static WUXO_RIDE_LIST List(params string[] names) =>
        new() { rides = names.Select((n, i) => new WUXO_RIDE_REF { name = n, rideDataId = "r" + i }).ToList() };
}
