using Coaster.Engine;
using Coaster.Engine.Demo;
using Coaster.Engine.UI;
using Coaster.Game.Ads;

namespace Coaster.Game.Shell;

/// <summary>
/// "ride-steel": the steel coaster's train follows an animated path, sampled once from a cart riding the
/// circuit, so the ride is the same every time and stands still with the game's time.
/// </summary>
[ExtraScene]
public sealed class RideSteelScene : SceneBuilder
{
    public const string TrainName = "train";
    public const string PathClip = "steel-path";
    public const string EndPanelName = "SteelEnd", StartPanelName = "SteelStart";
    /// <summary>When the end panel offers more rides, seconds of ride time.</summary>
    public const float EndPanelSeconds = 80f;
    /// <summary>Time between the path's samples, seconds.</summary>
    public const float SampleStep = 0.1f;

    public override string Name => SceneNames.RideSteel;

    public override void Build()
    {
        var ride = RideStage.Create(new Color(0.2f, 0.42f, 0.78f), new Color(0.72f, 0.82f, 0.92f), new Color(0.3f, 0.32f, 0.28f), new Color(0.32f, 0.5f, 0.26f));
        var segments = ride.Track(RideCircuits.Steel, new Color(0.95f, 0.55f, 0.1f));

        var train = new GameObject(TrainName);
        TrainCar.Build(train.transform, ride.Theme);
        var animation = train.AddComponent<Animation>();
        var clip = SamplePath(segments, SampleStep);
        clip.wrapMode = WrapMode.Loop;
        animation.AddClip(clip, PathClip);
        animation.playAutomatically = true;
        ride.Rider(train.transform);
        RideHud.Build(ride.Ui, train.transform);

        var manager = new GameObject("SteelRiderManager").AddComponent<SteelRiderManager>();
        manager.showEndUITime = EndPanelSeconds;
        manager.rootStartUI = ride.StartPanel(StartPanelName, "Steel coaster", "Ride in VR or by touch", manager.ClickStart).gameObject;
        var end = UILayout.TitledPanel(ride.Ui, "Steel coaster", accent: new Color(0.4f, 0.85f, 0.45f), name: EndPanelName);
        end.Place(UILayout.Centre, Vector2.zero, new Vector2(480, 200));
        UILayout.Label(end, "More rides are waiting in the menu", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Flexible(end);
        UILayout.Button(end, "More rides", manager.ClickMoreRides).name = RideStage.MoreRidesButton;
        manager.rootEndOfRideUI = end.gameObject;

        // Two billboards beside the drop and the turn, off until the manager finds ads on.
        var drop = segments[segments.Count / 6].WorldPoseAt(0.5f).position;
        var turn = segments[segments.Count / 3].WorldPoseAt(0.5f).position;
        foreach (var (name, at, yaw) in new[] { ("Billboard 1", drop + new Vector3(-14f, 3f, 0f), -90f), ("Billboard 2", turn + new Vector3(0f, 3f, 14f), 0f) })
        {
            var board = RideStage.Billboard(name, at with { y = 4f }, yaw, ShowBillboard.Start);
            board.gameObject.SetActive(false);
            manager.billboards.Add(board.gameObject);
        }
    }

    /// <summary>
    /// One lap of a cart over <paramref name="segments"/> from its station, as a looping clip of the train's
    /// pose every <paramref name="step"/> seconds; the lap ends where it began, so the loop closes.
    /// </summary>
    public static AnimationClip SamplePath(List<TrackSegment> segments, float step)
    {
        const float dt = 0.02f;
        const float start = 0.3f;
        var probe = new GameObject("path probe");
        var cart = probe.AddComponent<TrackCart>();
        cart.rideHeight = 0.1f;
        cart.PlaceOn(segments[0], start);
        var poses = new List<(Vector3, Quaternion)> { (probe.transform.position, probe.transform.rotation) };
        int perSample = Math.Max(1, (int)MathF.Round(step / dt));
        bool away = false;
        for (int i = 1; i < 200_000; i++)
        {
            cart.Simulate(dt);
            away |= cart.currentSegment != segments[0];
            if (i % perSample != 0) continue;
            poses.Add((probe.transform.position, probe.transform.rotation));
            if (away && cart.currentSegment == segments[0] && cart.fraction >= start) break;
        }
        EngineObject.DestroyImmediate(probe);
        return AnimationClip.FromPoses(PathClip, "", step, poses);
    }
}
