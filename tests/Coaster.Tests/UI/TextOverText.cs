using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

/// <summary>
/// Finds lines of text a player would read through other text: a later line drawn over an earlier
/// one with nothing opaque between them (a see-through panel, or two labels laid on each other).
/// </summary>
public static class TextOverText
{
    private readonly record struct Drawn(UIDrawItem Item, Rect Px);

    /// <summary>"under / over" for each such pair in the screen-space lists, back to front.</summary>
    public static List<string> Find(IReadOnlyList<UIDrawList> lists)
    {
        var drawn = new List<Drawn>();
        foreach (var list in lists)
        {
            if (list.canvas is { isWorldSpace: true }) continue;
            float s = list.scaleFactor;
            foreach (var item in list.Items)
            {
                var r = item.Clipped ? Overlap(item.Rect, item.Clip) : item.Rect;
                if (r.width > 0 && r.height > 0) drawn.Add(new Drawn(item, new Rect(r.x * s, r.y * s, r.width * s, r.height * s)));
            }
        }
        var found = new List<string>();
        for (int i = 0; i < drawn.Count; i++)
        {
            if (!drawn[i].Item.IsText) continue;
            for (int j = i + 1; j < drawn.Count; j++)
            {
                var (under, over) = (drawn[i], drawn[j]);
                // The same words a little offset is a drop shadow.
                if (!over.Item.IsText || over.Item.Text == under.Item.Text) continue;
                var both = Overlap(under.Px, over.Px);
                float lines = Math.Min(under.Px.height, over.Px.height);
                // Lines of one paragraph touch at their edges; a real overlap covers part of a glyph's height.
                if (both.height < 0.3f * lines || both.width < 0.3f * lines) continue;
                var middle = both.center;
                bool hidden = false;
                for (int k = i + 1; k < j && !hidden; k++)
                    hidden = !drawn[k].Item.IsText && drawn[k].Item.Color.a >= 0.99f && drawn[k].Px.Contains(middle);
                if (!hidden) found.Add($"\"{under.Item.Text}\" / \"{over.Item.Text}\"");
            }
        }
        return found;
    }

    /// <summary>The pairs in what the UI draws now.</summary>
    public static List<string> FindNow()
    {
        UISystem.Current.UpdateLayout();
        return Find(UISystem.Current.BuildDrawLists());
    }

    private static Rect Overlap(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}
