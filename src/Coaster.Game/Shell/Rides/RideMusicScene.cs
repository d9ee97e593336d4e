/*
 * Builds the music ride in a single pass of Build. The circuit is laid first, because the cart,
 * the pillars and the bell all take their places from its segments. One music object holds the
 * player, beat detector and track selection; the start panel fills the selection with buttons, and
 * starting the ride starts the chosen track. The pillars are handed to a pulse component together
 * with the beat detector.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>"ride-music": a short circuit round a dance floor whose pillars pulse to the chosen track.</summary>
[ExtraScene]
public sealed class RideMusicScene : SceneBuilder
{
    public const int PillarCount = 14;
    public const string MusicName = "Music", TracksRowName = "Tracks", TrackButtonPrefix = "Track ";

    public override string Name => SceneNames.RideMusic;

    public override void Build()
    {
        var ride = RideStage.Create(new Color(0.1f, 0.05f, 0.25f), new Color(0.55f, 0.3f, 0.6f), new Color(0.12f, 0.1f, 0.16f), new Color(0.16f, 0.14f, 0.22f));
        // Must come before CartRide, Pillars and Bell: it fills ride.Segments and sets the theme
        // the cart is built with.
        ride.Track(RideCircuits.Music, new Color(0.2f, 0.85f, 0.95f));
        var music = new GameObject(MusicName);
        var player = music.AddComponent<AudioStreamPlayer>();
        music.AddComponent<AudioSource>();
        var beats = music.AddComponent<BeatDetector>();
        var audio = music.AddComponent<MusicAudioManager>();
        var selection = music.AddComponent<MusicSelection>();
        player.volume = 0.8f;
        // The choices callback runs inside this call, so the selection must already exist. The
        // start callback ignores the VR flag and runs just before the manager starts the ride.
        ride.CartRide("Music ride", "Pick a track, then ride in VR or by touch", DoneThatAPI.DONE_3DMUSIC, skipComplete: 1,
            onStart: _ => audio.StartSelected(), choices: panel => Tracks(panel, selection));
        var pulse = new GameObject("Pulse").AddComponent<OnMusicEvent>();
        pulse.objects = Pillars(ride);
        pulse.beats = beats;
        RideStage.Bell(ride.Segments[0]);
    }

    /// <summary>One button a track: its first child marks the chosen one; a click chooses its address and marks it.</summary>
    private static void Tracks(RectTransform panel, MusicSelection selection)
    {
        var row = UILayout.Row(panel, 12, name: TracksRowName);
        foreach (var (file, title) in MusicTracks.All)
        {
            var button = UILayout.Button(row, title);
            button.name = TrackButtonPrefix + file;
            var marker = UIFactory.Element("Chosen", button.transform, UILayout.Bottom, new Vector2(0, 2), new Vector2(120, 4));
            marker.gameObject.AddComponent<Image>().color = new Color(1f, 0.85f, 0.25f);
            // A new child goes in last, so the marker is moved to the front to be the button's
            // first child.
            marker.transform.SetAsFirstSibling();
            marker.gameObject.SetActive(false);
            selection.musicButtons.Add(button);
        }
        selection.gameObject.AddComponent<MusicTrackWiring>().selection = selection;
    }

    /// <summary>The dance floor's pillars, in a ring inside the circuit's first turn.</summary>
    public static List<GameObject> Pillars(RideStage ride)
    {
        // Inside the first half-turn: halfway between where it starts and where it ends.
        var turn = ride.Segments.FindIndex(s => s.name.EndsWith(" turn", StringComparison.Ordinal));
        // Takes the turn as six consecutive segments, turn to turn + 5; laying turns in a
        // different number of pieces would shift the floor off centre.
        var middle = (ride.Segments[turn].startPose.position + ride.Segments[turn + 5].endPose.position) * 0.5f;
        var centre = RideStage.Prop(PrimitiveType.Cylinder, "DanceFloor", null, middle with { y = 0.05f }, new Vector3(24f, 0.1f, 24f), new Color(0.2f, 0.16f, 0.3f));
        var pillars = new List<GameObject>();
        for (int i = 0; i < PillarCount; i++)
        {
            // Even steps round the full circle: with 14 pillars about 25.7 degrees each, so i = 7
            // stands at 180 degrees, 8 units towards -x.
            float a = i * 360f / PillarCount * Mathx.Deg2Rad;
            var hue = _palette[i % _palette.Length];
            var at = centre.transform.position + new Vector3(MathF.Cos(a) * 8f, 1f, MathF.Sin(a) * 8f);
            pillars.Add(RideStage.Prop(PrimitiveType.Cube, "Pillar " + (i + 1), null, at, new Vector3(1.2f, 2f, 1.2f), hue));
        }
        return pillars;
    }

    /// <summary>
    /// Six colours over 14 pillars end on the second colour, next to the first pillar's first; a
    /// count one above a multiple of six would put two alike side by side.
    /// </summary>
    private static readonly Color[] _palette =
    [
        new(0.95f, 0.25f, 0.45f), new(0.98f, 0.6f, 0.2f), new(0.95f, 0.9f, 0.3f), new(0.3f, 0.9f, 0.5f), new(0.25f, 0.7f, 0.98f), new(0.65f, 0.4f, 0.98f),
    ];
}
