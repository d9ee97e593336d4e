namespace Coaster.Engine.UI;

/// <summary>Base of the layout groups: padding, alignment, the active children it places, and their preferred extent.</summary>
public abstract class LayoutGroup : UIBehaviour
{
    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public abstract float preferredWidth { get; }
    public abstract float preferredHeight { get; }

    /// <summary>Positions and sizes the children in the group's rectangle.</summary>
    public abstract void Arrange();

    protected List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var go = transform.GetChild(i).gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (go.GetComponent<LayoutElement>() is { isActiveAndEnabled: true, ignoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Places a child by its top-left corner (x right, y down from the group's top-left) and size.</summary>
    protected static void Place(RectTransform child, float x, float y, float w, float h)
    {
        var anchor = new Vector2(0, 1);
        var pos = new Vector2(x + w * child.pivot.x, -(y + h * (1 - child.pivot.y)));
        var size = new Vector2(w, h);
        if (child.anchorMin != anchor) child.anchorMin = anchor;
        if (child.anchorMax != anchor) child.anchorMax = anchor;
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
        if (child.sizeDelta != size) child.sizeDelta = size;
    }

    protected float AlignOffset(float free, int axis)
    {
        int a = axis == 0 ? (int)childAlignment % 3 : (int)childAlignment / 3;
        return free <= 0 ? 0 : free * a * 0.5f;
    }

    internal override void InternalEnable() => UISystem.Current.LayoutGroups.Add(this);
    internal override void InternalDisable() => UISystem.CurrentOrNull?.LayoutGroups.Remove(this);
}
