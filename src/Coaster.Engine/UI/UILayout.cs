namespace Coaster.Engine.UI;

/// <summary>
/// Screens from a few nested pieces: columns, rows, grids and scroll lists over the layout groups,
/// plus the small parts a screen is made of (titled panel, label, button, spacers). A container
/// fills its parent, or takes the place its parent's layout gives it; <see cref="Place"/> pins a
/// top-level one to a corner instead.
/// </summary>
public static class UILayout
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>Children top to bottom, each as wide as the column and as tall as it prefers.</summary>
    public static RectTransform Column(Transform parent, float spacing = 0, RectOffset? padding = null, TextAnchor align = TextAnchor.UpperLeft, string name = "Column")
    {
        var rt = UIFactory.Stretched(name, parent);
        var group = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        Line(group, spacing, padding, align);
        group.childForceExpandWidth = true;
        return rt;
    }

    /// <summary>Children left to right, each as tall as the row; flexible ones share the spare width.</summary>
    public static RectTransform Row(Transform parent, float spacing = 0, RectOffset? padding = null, TextAnchor align = TextAnchor.MiddleLeft, string name = "Row")
    {
        var rt = UIFactory.Stretched(name, parent);
        var group = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        Line(group, spacing, padding, align);
        group.childForceExpandHeight = true;
        return rt;
    }

    /// <summary>Cells of one size, a fixed number of columns (0: as many as fit).</summary>
    public static RectTransform Grid(Transform parent, Vector2 cellSize, int columns = 0, Vector2 spacing = default, RectOffset? padding = null, string name = "Grid")
    {
        var rt = UIFactory.Stretched(name, parent);
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cellSize;
        grid.spacing = spacing;
        grid.padding = padding ?? new RectOffset();
        grid.constraint = columns > 0 ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.Flexible;
        grid.constraintCount = Math.Max(1, columns);
        return rt;
    }

    /// <summary>
    /// A vertical scroll view filling its parent (or the room a layout leaves it); returns the content,
    /// which grows with its children: a column of rows, or a grid when a cell size is given.
    /// </summary>
    public static RectTransform ScrollList(Transform parent, Vector2? cellSize = null, float spacing = 8, RectOffset? padding = null, string name = "List")
    {
        var view = UIFactory.ScrollView(parent, name, Vector2.zero, Vector2.zero, Vector2.zero, out var content);
        view.rectTransform.anchorMax = Vector2.one;
        view.Prefer(0, 0, 1, 1);
        if (cellSize is { } cell)
        {
            var grid = content.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = cell;
            grid.spacing = new Vector2(spacing, spacing);
            grid.padding = padding ?? new RectOffset();
        }
        else
        {
            var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
            Line(column, spacing, padding, TextAnchor.UpperLeft);
            column.childForceExpandWidth = true;
        }
        return content;
    }

    /// <summary>
    /// A horizontal scroll view filling its parent (or the room a layout leaves it); returns the content, a row of its
    /// children at the sizes they prefer, as tall as the view and as wide as they need.
    /// </summary>
    public static RectTransform ScrollRow(Transform parent, float spacing = 8, RectOffset? padding = null, string name = "Row List")
    {
        var view = UIFactory.ScrollView(parent, name, Vector2.zero, Vector2.zero, Vector2.zero, out var content);
        view.rectTransform.anchorMax = Vector2.one;
        view.Prefer(0, 0, 1, 1);
        view.horizontal = true;
        view.vertical = false;
        // The bar goes under the row instead of beside it.
        if (view.verticalScrollbar is { } side) EngineObject.Destroy(side.gameObject);
        view.verticalScrollbar = null;
        var bar = UIFactory.Scrollbar(view.transform, false);
        bar.rectTransform.anchoredPosition = new Vector2(0, 4);
        bar.rectTransform.sizeDelta = new Vector2(-16, 10);
        view.horizontalScrollbar = bar;
        view.viewport!.offsetMin = new Vector2(8, 20);
        view.viewport.offsetMax = new Vector2(-8, -8);
        content.anchorMin = Vector2.zero;
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = Vector2.zero;
        var fitter = content.GetComponent<ContentSizeFitter>()!;
        fitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        Line(row, spacing, padding, TextAnchor.UpperLeft);
        row.childControlWidth = row.childControlHeight = true;
        return content;
    }

    /// <summary>
    /// A panel holding a column that starts with a title (underlined in the accent colour when one
    /// is given); returns the panel, into which the screen adds its rows.
    /// </summary>
    public static RectTransform TitledPanel(Transform parent, string title, float spacing = 12, RectOffset? padding = null, Color? color = null, Color? accent = null, string name = "Panel")
    {
        var panel = UIFactory.Panel(parent, name, Vector2.zero, Vector2.zero, Vector2.zero, color);
        var rt = panel.rectTransform;
        rt.pivot = Centre;
        rt.Stretch();
        var column = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        Line(column, spacing, padding ?? new RectOffset(20, 20, 18, 20), TextAnchor.UpperLeft);
        column.childForceExpandWidth = true;

        // An underline needs room below the line.
        float headerHeight = accent is null ? LineHeight(UIStyle.TitleSize) : UIStyle.TitleSize + 20;
        var header = UIFactory.Element("Title", rt, TopLeft, Vector2.zero, new Vector2(0, headerHeight)).Prefer(height: headerHeight);
        UIFactory.Label(header, title, UIStyle.TitleSize, TextAnchor.UpperLeft);
        if (accent is { } a)
        {
            var bar = UIFactory.Panel(header, "Accent", BottomLeft, Vector2.zero, new Vector2(56, 4), a);
            bar.sprite = null;
            bar.raycastTarget = false;
        }
        return rt;
    }

    /// <summary>A line of text as tall as its font needs, or a given height.</summary>
    public static Text Label(Transform parent, string text, int size = UIStyle.FontSize, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft, float height = -1)
    {
        var label = UIFactory.Label(parent, text, size, align, color);
        label.rectTransform.pivot = TopLeft;
        // Shares a row's spare width; a column makes it full width anyway.
        label.Prefer(0, height >= 0 ? height : LineHeight(size), 1);
        return label;
    }

    /// <summary>A labelled button; without a width it shares a row's spare width with its neighbours.</summary>
    public static Button Button(Transform parent, string label, Action? onClick = null, Color? color = null, float width = -1, float height = UIStyle.ControlHeight)
    {
        var button = UIFactory.Button(parent, label, TopLeft, Vector2.zero, new Vector2(Math.Max(0, width), height), onClick);
        if (color is { } c) button.image!.color = c;
        button.Prefer(width >= 0 ? width : 0, height, width >= 0 ? -1 : 1);
        return button;
    }

    /// <summary>Fixed room between two neighbours, along either axis.</summary>
    public static RectTransform Space(Transform parent, float size) =>
        UIFactory.Element("Space", parent, TopLeft, Vector2.zero, new Vector2(size, size)).Prefer(size, size);

    /// <summary>Takes the spare room of a row or column, pushing what follows to the far end.</summary>
    public static RectTransform Flexible(Transform parent, float weight = 1) =>
        UIFactory.Element("Flexible", parent, TopLeft, Vector2.zero, Vector2.zero).Prefer(0, 0, weight, weight);

    /// <summary>Sets the size an element asks of its layout (negative: leave as is); returns the element.</summary>
    public static T Prefer<T>(this T element, float width = -1, float height = -1, float flexibleWidth = -1, float flexibleHeight = -1) where T : Component
    {
        var le = element.GetComponent<LayoutElement>() ?? element.gameObject.AddComponent<LayoutElement>();
        if (width >= 0) le.preferredWidth = width;
        if (height >= 0) le.preferredHeight = height;
        if (flexibleWidth >= 0) le.flexibleWidth = flexibleWidth;
        if (flexibleHeight >= 0) le.flexibleHeight = flexibleHeight;
        return element;
    }

    /// <summary>Pins an element by an anchor point of its parent (also its pivot), at an offset, with a size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Makes a panel as tall as what it holds asks, its width as placed: no empty band under its last row.</summary>
    public static RectTransform FitHeight(this RectTransform rt)
    {
        var fitter = rt.GetComponent<ContentSizeFitter>() ?? rt.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return rt;
    }

    /// <summary>Room for one line of text at a font size.</summary>
    public static float LineHeight(int fontSize) => MathF.Ceiling(fontSize * 1.4f);

    private static void Line(HorizontalOrVerticalLayoutGroup group, float spacing, RectOffset? padding, TextAnchor align)
    {
        group.spacing = spacing;
        group.padding = padding ?? new RectOffset();
        group.childAlignment = align;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
    }
}
