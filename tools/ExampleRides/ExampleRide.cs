using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;
using Coaster.Game.Online;

namespace Coaster.Tools.ExampleRides;

/// <summary>One shipped example ride: the templates it lays in order, its scenery and how many props it carries.</summary>
public sealed record ExampleRide(string FileName, string Name, string Scenery, IReadOnlyList<string> Pieces, int Props = 0)
{
    /// <summary>The folder under <c>content/</c> the documents are written to.</summary>
    public const string Folder = "Rides";

    private static IEnumerable<string> N(int count, string id) => Enumerable.Repeat(id, count);

    // Each is a rectangle from the station round to its entrance: out, across, back, across. What one leg gains in
    // length or height its opposite leg gives back, so the ride closes whatever a template's exact size.
    public static IReadOnlyList<ExampleRide> All { get; } =
    [
        new("stock.json", "First Loop Around", PersistentData.StockScenery,
            [.. N(3, "straight"), "curve_right", .. N(4, "straight"), "curve_right", .. N(5, "straight"), "curve_right", .. N(4, "straight"), "curve_right"]),
        new("forest.json", "Forest Hills", "forest",
            // A brake before each flat curve that follows a drop keeps the turn gentle.
            ["slope_up", .. N(4, "straight"), "curve_right", .. N(2, "straight"), "slope_up", "slope_down", .. N(2, "straight"), "brake", "curve_right",
             "slope_down", .. N(5, "straight"), "brake", "curve_right", .. N(2, "straight"), "slope_up", "slope_down", .. N(2, "straight"), "brake", "curve_right"], Props: 8),
        new("canyon.json", "Canyon Launch", "canyon",
            [.. N(4, "straight"), "curve_right", "straight", "launch", .. N(3, "straight"), "curve_right", .. N(6, "straight"), "curve_right",
             "straight", "slope_up", "slope_down", "brake", "curve_right"]),
        new("harbour.json", "Harbour Lights", "harbour",
            [.. N(8, "straight"), "banked_right", .. N(9, "straight"), "banked_right", .. N(10, "straight"), "banked_right", .. N(9, "straight"), "banked_right"]),
    ];

    /// <summary>
    /// Lays the ride in an open builder and gives its document: every piece paid for, the scenery and the props set.
    /// The scenery and props go into the document only, so a scenery the player has not unlocked needs no licence here.
    /// </summary>
    public string Lay(BuilderManager bm)
    {
        foreach (var id in Pieces)
        {
            if (bm.GetTrackTemplate(id) is not { } template || bm.AddTemplateInstance(template) is null || bm.CanBuildCurrentInstance() is { Length: > 0 } why)
                throw new InvalidOperationException($"{FileName}: the builder refused piece {bm.GetTemplateInstanceCount()} ({id})");
            bm.BuildCurrentInstance(true);
        }
        if (!bm.IsRideLoopedToStart()) throw new InvalidOperationException($"{FileName}: the ride does not close");
        bm.rideName = Name;
        var document = new PersistentData();
        document.JsonImport(bm.Export(true));
        document.scenery = Scenery;
        document.props = BuilderBench.Props(Props);
        return document.JsonExport();
    }

    /// <summary>Opens the builder scene of a headless engine on a new ride, past the first-ride tutorial.</summary>
    public static BuilderManager OpenBuilder(HeadlessHost host)
    {
        Preferences.SetInt(TutorialManager.DoneKey, 1);
        if (!SceneManager.CanLoad(SceneNames.Wux)) CoasterGame.RegisterScenes();
        BuilderManager._rideData = new WUXO_RIDE_DATA { owner = qvCloud.CloudUserId() };
        SceneManager.LoadScene(SceneNames.Wux);
        BuilderManager? bm = null;
        if (!host.RunUntil(() => (bm = EngineObject.FindObjectOfType<BuilderManager>()) is { } b && !b.IsLoadingOrSaving(), 600))
            throw new InvalidOperationException("the builder did not open");
        return bm!;
    }
}
