/*
 * Builds the waiting screen for a shared ride, a line of text centred between two flexible
 * spacers, and adds the OpenRideEventManager that does the work.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>"open_ride_event": a loading line while the ride service fetches and favourites a shared ride.</summary>
[ExtraScene]
public sealed class OpenRideEventScene : SceneBuilder
{
    public const string LoadingLabel = "OpeningRide";

    public override string Name => SceneNames.OpenRideEvent;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.09f, 0.12f, 0.2f)).Sun().Ui();
        var column = UILayout.Column(stage.ui!, 12, align: TextAnchor.MiddleCenter);
        UILayout.Flexible(column);
        UILayout.Label(column, "Opening the shared ride…", UIStyle.TitleSize, color: new Color(0.8f, 0.82f, 0.9f), align: TextAnchor.MiddleCenter).name = LoadingLabel;
        UILayout.Flexible(column);
        // Nothing is wired here: the manager's Start reads the request that OpenRide stored before
        // loading this scene.
        new GameObject("Open Ride Event").AddComponent<OpenRideEventManager>();
    }
}
