using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>The builder's track templates under "TrackTemplates": ids, groups, texts and shapes.</summary>
public static class TrackTemplateLibrary
{
    /// <summary>Radius of the flat 90-degree curves, metres: about 11 m of track.</summary>
    public const float CurveRadius = 7.2f;
    public const float StraightLength = 10f;
    /// <summary>Height a slope climbs or drops, metres.</summary>
    public const float SlopeHeight = 4f;

    /// <summary>Where the templates wait, out of sight and out of the building area.</summary>
    public static readonly Vector3 StorePosition = new(0f, -500f, 0f);

    public static GameObject Build(BuilderContext context)
    {
        var root = new GameObject(BuilderManager.RootTemplatesName);
        root.transform.position = StorePosition;

        Plain(root, context, "straight", "basic", "Straight", "A straight run of 10 m.", s => s.Arc(StraightLength, 0f, 0f, 0f));
        Plain(root, context, "slope_up", "basic", "Slope up", "Climbs 4 m and levels out again.",
            s => s.To(new Vector3(0f, SlopeHeight, 12f), Vector3.zero));
        Plain(root, context, "slope_down", "basic", "Slope down", "Drops 4 m and levels out again.",
            s => s.To(new Vector3(0f, -SlopeHeight, 12f), Vector3.zero));
        Plain(root, context, "curve_left", "turns", "Curve left", "A flat quarter turn to the left.",
            s => s.Arc(CurveRadius * MathF.PI / 2f, 0f, -90f, 0f));
        Plain(root, context, "curve_right", "turns", "Curve right", "A flat quarter turn to the right.",
            s => s.Arc(CurveRadius * MathF.PI / 2f, 0f, 90f, 0f));
        Plain(root, context, "banked_left", "turns", "Banked left", "A quarter turn to the left, leaning into it.", s => Banked(s, -1f));
        Plain(root, context, "banked_right", "turns", "Banked right", "A quarter turn to the right, leaning into it.", s => Banked(s, 1f));
        Plain(root, context, "loop", "special", "Loop", "A vertical loop, 10 m tall; it needs speed.", Loop);
        Plain(root, context, "brake", "special", "Brake", "Slows the cart down.", s => s.Arc(StraightLength, 0f, 0f, 0f)).accelerate = false;
        Plain(root, context, "launch", "special", "Launch", "A long booster that shoots the cart forward.", s =>
        {
            s.Arc(12f, 0f, 0f, 0f);
            s.Arc(12f, 0f, 0f, 0f);
        });
        Plain(root, context, "lift", "special", "Lift hill", "Pulls the cart 12 m up.", s =>
        {
            s.Arc(6f, -30f, 0f, 0f);
            s.Arc(8.9f, -30f, 0f, 0f);
            s.Arc(8.9f, -30f, 0f, 0f);
            s.Arc(6f, 0f, 0f, 0f);
        });
        Add<TrackTemplateCustom>(root, context, "custom", "custom", "Custom", "Bend it your way: length, corner, tilt and slope.",
            s => s.Arc(25f, 0f, 0f, 0f));
        Add<TrackTemplateLevel>(root, context, "level", "custom", "Level", "A level run; set its length.", s => s.Arc(25f, 0f, 0f, 0f));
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

    // Half the turn leaning in, half leaning out again.
    private static void Banked(TemplateShape s, float side)
    {
        const float radius = 9f, bank = 30f;
        float arc = radius * MathF.PI / 4f;
        s.Arc(arc, 0f, 45f * side, -bank * side);
        s.Arc(arc, 0f, 45f * side, 0f);
    }

    // Eight arcs of 45 degrees round a 5 m radius, drifting 2.4 m to the right so the exit passes beside the entry.
    private static void Loop(TemplateShape s)
    {
        const float radius = 5f, side = 2.4f;
        const int parts = 8;
        float arc = radius * 2f * MathF.PI / parts;
        static float Ease(float u) => u * u * (3f - 2f * u);
        for (int i = 0; i < parts; i++)
        {
            float u0 = (float)i / parts, u1 = (float)(i + 1) / parts;
            var seg = s.Arc(arc, -360f * u1, 0f, 0f, side * (Ease(u1) - Ease(u0)), side / (arc * parts) * 6f * u1 * (1f - u1));
            if (i == parts / 2)
            {
                // The top of the loop, where scenery can hang something.
                var marker = new GameObject("marker");
                marker.transform.SetParent(seg.transform, false);
            }
        }
    }
}
