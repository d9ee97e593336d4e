using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>The builder's track templates under "TrackTemplates": ids, groups, texts and shapes.</summary>
public static class TrackTemplateLibrary
{
    /// <summary>
    /// The flat quarter turns reach this far forward and sideways, metres: at their tightest (29 m) a cart at
    /// 22 m/s feels 1.8 g sideways.
    /// </summary>
    public const float CurveReach = 34f;
    public const float StraightLength = 10f;
    /// <summary>Height a slope climbs or drops, metres.</summary>
    public const float SlopeHeight = 4f;
    /// <summary>How far forward a slope reaches: long enough that a crest at 22 m/s stays above -1.5 g.</summary>
    public const float SlopeLength = 22f;
    /// <summary>The speed the banked turns lean for, m/s: there the riders feel no sideways pull.</summary>
    public const float BankSpeed = 15f;
    /// <summary>Length of a banked quarter turn, metres: 11 m at its tightest.</summary>
    public const float BankedLength = 22f;
    public const float LiftHeight = 12f;

    /// <summary>Where the templates wait, out of sight and out of the building area.</summary>
    public static readonly Vector3 StorePosition = new(0f, -500f, 0f);

    public static GameObject Build(BuilderContext context)
    {
        var root = new GameObject(BuilderManager.RootTemplatesName);
        root.transform.position = StorePosition;

        Plain(root, context, "straight", "basic", "Straight", "A straight run of 10 m.", s => s.Arc(StraightLength, 0f, 0f, 0f));
        Plain(root, context, "slope_up", "basic", "Slope up", "Climbs 4 m over 22 m and levels out again.",
            s => s.EaseTo(new Vector3(0f, SlopeHeight, SlopeLength), Vector3.zero));
        Plain(root, context, "slope_down", "basic", "Slope down", "Drops 4 m over 22 m and levels out again.",
            s => s.EaseTo(new Vector3(0f, -SlopeHeight, SlopeLength), Vector3.zero));
        Plain(root, context, "curve_left", "turns", "Curve left", "A flat quarter turn, 29 m radius: 1.8 g at 22 m/s.",
            s => s.EaseTo(new Vector3(-CurveReach, 0f, CurveReach), new Vector3(0f, -90f, 0f)));
        Plain(root, context, "curve_right", "turns", "Curve right", "A flat quarter turn, 29 m radius: 1.8 g at 22 m/s.",
            s => s.EaseTo(new Vector3(CurveReach, 0f, CurveReach), new Vector3(0f, 90f, 0f)));
        Plain(root, context, "banked_left", "turns", "Banked left", "A quarter turn to the left, banked for 15 m/s.", s => Banked(s, -1f));
        Plain(root, context, "banked_right", "turns", "Banked right", "A quarter turn to the right, banked for 15 m/s.", s => Banked(s, 1f));
        Plain(root, context, "loop", "special", "Loop", "A teardrop loop, 16 m tall; its drive takes the cart over the top.", Loop);
        Plain(root, context, "brake", "special", "Brake", "Slows the cart down.", s => s.Arc(StraightLength, 0f, 0f, 0f)).accelerate = false;
        Plain(root, context, "launch", "special", "Launch", "A long booster that shoots the cart forward.", s =>
        {
            s.Arc(12f, 0f, 0f, 0f);
            s.Arc(12f, 0f, 0f, 0f);
        });
        Plain(root, context, "lift", "special", "Lift hill", "Pulls the cart 12 m up.", Lift);
        Add<TrackTemplateCustom>(root, context, "custom", "custom", "Custom", "Bend it your way: length, corner, tilt and slope.",
            s => s.EaseTo(new Vector3(0f, 0f, 25f), Vector3.zero));
        Add<TrackTemplateLevel>(root, context, "level", "custom", "Level", "A level run; set its length.", s => s.EaseTo(new Vector3(0f, 0f, 25f), Vector3.zero));
        return root;
    }

    private static TrackTemplate Plain(GameObject root, BuilderContext context, string id, string group, string title, string text, Action<TemplateShape> shape) =>
        Add<TrackTemplate>(root, context, id, group, title, text, shape);

    private static T Add<T>(GameObject root, BuilderContext context, string id, string group, string title, string text, Action<TemplateShape> shape) where T : TrackTemplate, new()
    {
        var go = new GameObject(id);
        go.transform.SetParent(root.transform, false);
        var t = go.AddComponent<T>();
        t.context = context;
        t.group = group;
        t.displayName = title;
        t.description = text;
        t.contentVersion = 0;
        shape(new TemplateShape(go.transform, id));
        return t;
    }

    /// <summary>An ease from 0 to 1 whose rate (the curvature it gives) rises from zero, stays broad, and falls to zero.</summary>
    private static float Ease(float u)
    {
        float c = 2f * u - 1f, c5 = c * c * c * c * c;
        return (u - (c5 + 1f) / 10f) / 0.8f;
    }

    private static float EaseRate(float u)
    {
        float c = 2f * u - 1f;
        return (1f - c * c * c * c) / 0.8f;
    }

    // The turn eases in and out; the bank follows its curvature, as steep as a cart at the bank speed needs.
    private static void Banked(TemplateShape s, float side)
    {
        const float turn = 90f;
        s.Run(BankedLength, 4, u =>
        {
            float curvature = turn * Mathx.Deg2Rad * EaseRate(u) / BankedLength;
            float bank = MathF.Atan(BankSpeed * BankSpeed * curvature / TrackCart.StandardGravity) * Mathx.Rad2Deg;
            return new Vector3(0f, turn * side * Ease(u), -bank * side);
        });
    }

    // Up at 30 degrees between two eased bends, 12 m in all.
    private static void Lift(TemplateShape s)
    {
        const float bend = 10f, pitch = 30f;
        s.Run(bend, 1, u => new Vector3(-pitch * Ease(u), 0f, 0f));
        float rise = s.End.y;
        float straight = (LiftHeight - 2f * rise) / MathF.Sin(pitch * Mathx.Deg2Rad);
        s.Arc(straight / 2f, -pitch, 0f, 0f);
        s.Arc(straight / 2f, -pitch, 0f, 0f);
        s.Run(bend, 1, u => new Vector3(pitch * Ease(u), 0f, 0f));
    }

    /// <summary>
    /// A teardrop loop in eight segments, drifting 2.4 m to the right so that the exit passes beside the entry. Its
    /// curvature is what keeps a cart entering at 22 m/s near 4 g, eased in from the straight and never tighter than a
    /// 5 m circle, so a cart held at the default drive's 8.5 m/s still presses into its seat at the top.
    /// </summary>
    private static void Loop(TemplateShape s)
    {
        const float side = 2.4f, Ramp = 0.125f;
        var (length, pitch) = TeardropPitch(22f, 4f, 4f, 0.2f);
        var parts = s.Run(length, 8, u => new Vector3(-pitch(u), 0f, 0f), u => side * Drift(u, Ramp));
        // The top of the loop, where scenery can hang something.
        var marker = new GameObject("marker");
        marker.transform.SetParent(parts[4].transform, false);
    }

    /// <summary>
    /// A sideways drift from 0 to 1 along a loop at a steady rate, reached and left over the first and last
    /// <paramref name="ramp"/> of its length: where the rate is steady each segment bends in one plane, so the
    /// riders feel no sideways kick where the segments meet.
    /// </summary>
    private static float Drift(float u, float ramp)
    {
        // The rate rises as a smoothstep over the ramp: its integral there is r^3 - r^4 / 2 (times the ramp).
        static float Rise(float r) => r * r * r - 0.5f * r * r * r * r;
        float total = 1f - ramp;
        if (u <= ramp) return ramp * Rise(u / ramp) / total;
        if (u >= 1f - ramp) return 1f - ramp * Rise((1f - u) / ramp) / total;
        return (0.5f * ramp + (u - ramp)) / total;
    }

    /// <summary>
    /// The pitch (degrees) along a loop by fraction of its length: the first half holds the riders at
    /// <paramref name="load"/> g at <paramref name="speed"/>, reached over <paramref name="easeIn"/> metres and within
    /// <paramref name="tightest"/> curvature; the second half mirrors it.
    /// </summary>
    private static (float length, Func<float, float> pitch) TeardropPitch(float speed, float load, float easeIn, float tightest)
    {
        const double ds = 0.01, g = TrackCart.StandardGravity;
        // The heading of the first half by distance; the last step is cut short where the heading reaches a half turn.
        var half = new List<(double dist, double angle)>();
        double angle = 0, height = 0, dist = 0;
        while (true)
        {
            half.Add((dist, angle));
            double r = Math.Min(1, dist / easeIn), n = 1 + (load - 1) * r * r * (3 - 2 * r);
            double k = Math.Min((n - Math.Cos(angle)) * g / (speed * speed - 2 * g * height), tightest);
            if (angle + k * ds >= Math.PI)
            {
                half.Add((dist + (Math.PI - angle) / k, Math.PI));
                break;
            }
            angle += k * ds;
            height += Math.Sin(angle) * ds;
            dist += ds;
        }
        double halfLength = half[^1].dist;
        float length = (float)(2 * halfLength);
        float Pitch(float u)
        {
            double x = Math.Clamp(u, 0f, 1f) * 2 * halfLength;
            bool second = x > halfLength;
            if (second) x = 2 * halfLength - x;
            int i = Math.Min((int)(x / ds), half.Count - 2);
            var (d0, a0) = half[i];
            var (d1, a1) = half[i + 1];
            double a = a0 + (a1 - a0) * Math.Clamp((x - d0) / (d1 - d0), 0, 1);
            return (float)((second ? 2 * Math.PI - a : a) * (180 / Math.PI));
        }
        return (length, Pitch);
    }
}
