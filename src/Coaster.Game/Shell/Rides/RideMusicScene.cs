using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>"ride-music": a short circuit round a dance floor whose pillars pulse to the chosen track.</summary>
[ExtraScene]
public sealed class RideMusicScene : SceneBuilder
{
    public const int PillarCount = 14;

    public override string Name => SceneNames.RideMusic;

    public override void Build()
    {
        var ride = RideStage.Create(new Color(0.1f, 0.05f, 0.25f), new Color(0.55f, 0.3f, 0.6f), new Color(0.12f, 0.1f, 0.16f), new Color(0.16f, 0.14f, 0.22f));
        ride.Track(RideCircuits.Music, new Color(0.2f, 0.85f, 0.95f));
        ride.CartRide("Music ride", "Pick a track, then ride in VR or by touch", DoneThatAPI.DONE_3DMUSIC, skipComplete: 1);
        Pillars(ride);
    }

    /// <summary>The dance floor's pillars, in a ring inside the circuit's turn.</summary>
    public static List<GameObject> Pillars(RideStage ride)
    {
        var centre = RideStage.Prop(PrimitiveType.Cylinder, "DanceFloor", null, new Vector3(20f, 0.05f, 85f), new Vector3(36f, 0.1f, 36f), new Color(0.2f, 0.16f, 0.3f));
        var pillars = new List<GameObject>();
        for (int i = 0; i < PillarCount; i++)
        {
            float a = i * 360f / PillarCount * Mathx.Deg2Rad;
            var hue = _palette[i % _palette.Length];
            var at = centre.transform.position + new Vector3(MathF.Cos(a) * 12f, 1f, MathF.Sin(a) * 12f);
            pillars.Add(RideStage.Prop(PrimitiveType.Cube, "Pillar " + (i + 1), null, at, new Vector3(1.2f, 2f, 1.2f), hue));
        }
        return pillars;
    }

    private static readonly Color[] _palette =
    [
        new(0.95f, 0.25f, 0.45f), new(0.98f, 0.6f, 0.2f), new(0.95f, 0.9f, 0.3f), new(0.3f, 0.9f, 0.5f), new(0.25f, 0.7f, 0.98f), new(0.65f, 0.4f, 0.98f),
    ];
}
