/*
 * Resolves the preferred and flexible size of a child along one axis (0 is width, any other value
 * height) from the enabled components on its object, keeping no state.
 */
namespace Coaster.Engine.UI;

/// <summary>Preferred sizes of layout children: a layout element's wish, a nested group's content, or the current size.</summary>
public static class LayoutUtility
{
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is { isActiveAndEnabled: true })
        {
            // A negative wish falls through to the nested group or current size, while 0 counts as
            // a real answer.
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (p >= 0) return p;
        }
        var group = rt.gameObject.GetComponent<LayoutGroup>();
        if (group is { isActiveAndEnabled: true }) return axis == 0 ? group.preferredWidth : group.preferredHeight;
        var r = rt.rect;
        return axis == 0 ? r.width : r.height;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is not { isActiveAndEnabled: true }) return 0;
        // The unset -1 comes out as 0.
        return Math.Max(0, axis == 0 ? le.flexibleWidth : le.flexibleHeight);
    }
}
