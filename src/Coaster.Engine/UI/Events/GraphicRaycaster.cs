/*
 * Finds the graphics of one canvas under a pointer. Raycast turns the screen position into a
 * canvas point, lets Collect walk the transform tree parent first, then adds the hits in reverse,
 * so the graphic visited last comes first. Clip and blocking state go down by value and so affect
 * a subtree but not its siblings, while the depth counter goes by reference and runs on through
 * the whole walk.
 */
namespace Coaster.Engine.UI;

/// <summary>
/// Ray casts into its canvas: the graphics under the pointer that are ray-cast targets, front-most
/// first. World-space canvases are hit along the event camera's ray (gaze and mouse alike).
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    public bool ignoreReversedGraphics { get; set; } = true;

    public Canvas? canvas => GetComponent<Canvas>();

    public override Camera? eventCamera => canvas is { isWorldSpace: true } c ? c.eventCamera : null;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var c = canvas;
        if (c is null || !c.isActiveAndEnabled) return;
        if (!c.ScreenToCanvas(eventData.position, out var p, out float distance)) return;
        var hits = new List<(Graphic g, int depth)>();
        int depth = 0;
        Collect(c.transform, p, false, default, true, hits, ref depth);
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            results.Add(new RaycastResult
            {
                gameObject = hits[i].g.gameObject,
                module = this,
                distance = distance,
                depth = hits[i].depth,
                sortingOrder = c.sortingOrder,
                worldSpace = c.isWorldSpace,
                screenPosition = eventData.position,
                worldPosition = c.CanvasToWorld(p),
            });
        }
    }

    private static void Collect(Transform t, Vector2 p, bool clipped, Rect clip, bool blocks, List<(Graphic, int)> hits, ref int depth)
    {
        var go = t.gameObject;
        // An inactive object ends the walk here, so its whole subtree is skipped.
        if (!go.activeSelf) return;
        RectTransform? rt = null;
        // Groups are read in a pass of their own so that blocking is settled before a graphic is
        // tested, whatever the component order.
        foreach (var comp in go._components)
        {
            switch (comp)
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup { isActiveAndEnabled: true } cg:
                    if (!cg.blocksRaycasts) blocks = false;
                    break;
            }
        }
        if (rt is null) return;
        var rect = rt.canvasRect;
        foreach (var comp in go._components)
        {
            if (comp is Graphic g && g.isActiveAndEnabled)
            {
                // Counts active graphics that are missed too, so depth is a place in the walk, not
                // among the hits.
                depth++;
                if (blocks && g.raycastTarget && rect.Contains(p) && (!clipped || clip.Contains(p)) && g.Raycast(p)) hits.Add((g, depth));
            }
            else if (comp is RectMask2D { isActiveAndEnabled: true } or Mask { isActiveAndEnabled: true })
            {
                clip = clipped ? Intersect(clip, rect) : rect;
                clipped = true;
            }
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), p, clipped, clip, blocks, hits, ref depth);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that don't overlap give size zero, not a negative one: x spans 0..10 and
        // 20..30 give 10 - 20, clamped to 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
