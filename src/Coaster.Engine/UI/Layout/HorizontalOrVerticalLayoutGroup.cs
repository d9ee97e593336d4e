/*
 * Arranges children one after another for both rows and columns, with MainAxis choosing the
 * direction. Preferred reports the size the group would like; Arrange starts from the children's
 * sizes, shares out spare room, then places each child with a running position. Room is shared by
 * growing children if the group controls their main size, otherwise by widening the gaps.
 */
namespace Coaster.Engine.UI;

/// <summary>Lines children up along one axis with spacing; can size them (control) and share spare room (force expand).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;

    /// <summary>
    /// Must be 0 (horizontal) or 1 (vertical), since Arrange takes the other axis as 1 minus this.
    /// </summary>
    protected abstract int MainAxis { get; }

    private float Preferred(int axis)
    {
        var kids = Children();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (kids.Count == 0) return pad;
        // Sizes add up along the main axis, while across it the largest child decides.
        if (axis == MainAxis) return pad + kids.Sum(k => LayoutUtility.GetPreferredSize(k, axis)) + spacing * (kids.Count - 1);
        return pad + kids.Max(k => LayoutUtility.GetPreferredSize(k, axis));
    }

    public override float preferredWidth => Preferred(0);
    public override float preferredHeight => Preferred(1);

    public override void Arrange()
    {
        var kids = Children();
        if (kids.Count == 0) return;
        var r = rectTransform.rect;
        int main = MainAxis, cross = 1 - main;
        float mainSpace = (main == 0 ? r.width - padding.horizontal : r.height - padding.vertical) - spacing * (kids.Count - 1);
        float crossSpace = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight, controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight, expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;
        var sizes = kids.Select(k => controlMain ? LayoutUtility.GetPreferredSize(k, main) : (main == 0 ? k.rect.width : k.rect.height)).ToArray();
        // Negative when the children overflow; neither sharing step below then applies.
        float free = mainSpace - sizes.Sum();
        if (controlMain && free > 0)
        {
            var flex = kids.Select(k => LayoutUtility.GetFlexibleSize(k, main)).ToArray();
            float flexSum = flex.Sum();
            // Force expand gives equal weights only if no child has a flexible size of its own.
            if (flexSum <= 0 && expandMain) { flex = flex.Select(_ => 1f).ToArray(); flexSum = flex.Length; }
            if (flexSum > 0)
            {
                // Spare room of 90 with weights 1 and 2 adds 30 and 60.
                for (int i = 0; i < sizes.Length; i++) sizes[i] += free * flex[i] / flexSum;
                // The room is now used up, so alignment must not shift the children as well.
                free = 0;
            }
        }
        float pos = (main == 0 ? padding.left : padding.top) + (expandMain ? 0 : AlignOffset(free, main));
        // Children that keep their size are spread out instead: 60 spare among 4 children adds 20
        // to each of 3 gaps.
        float step = expandMain && !controlMain && free > 0 && kids.Count > 1 ? free / (kids.Count - 1) : 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            // A controlled child fills the cross space if expanded, else takes its preferred size
            // up to that space.
            float cs = controlCross ? (expandCross ? crossSpace : Math.Min(crossSpace, LayoutUtility.GetPreferredSize(k, cross))) : (cross == 0 ? k.rect.width : k.rect.height);
            float cpos = (cross == 0 ? padding.left : padding.top) + AlignOffset(crossSpace - cs, cross);
            if (main == 0) Place(k, pos, cpos, sizes[i], cs);
            else Place(k, cpos, pos, cs, sizes[i]);
            pos += sizes[i] + spacing + step;
        }
    }
}
