/*
 * Assembles ready-wired widgets out of game objects, each builder adding to what a simpler one
 * returns. Element creates and anchors the object, Stretched and Panel build on it, Label builds
 * on Stretched, and the controls combine these before linking the parts to their component. Later
 * assignments deliberately override what the inner builder set, such as the sprite or the anchors,
 * so their order matters. Nothing is remembered between calls; the caller owns what is returned.
 */
namespace Coaster.Engine.UI;

/// <summary>Builds widgets in the default style (rounded panels, readable sizes at 720p and 1080p).</summary>
public static class UIFactory
{
    /// <summary>A canvas with a ray caster; screen-space canvases scale from a 1280x720 layout.</summary>
    public static Canvas Canvas(string name, RenderMode mode = RenderMode.ScreenSpaceOverlay, int sortingOrder = 0)
    {
        var go = new GameObject(name) { layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = sortingOrder;
        // A world-space canvas is not fitted to the screen, so it gets no scaler.
        if (mode != RenderMode.WorldSpace)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1280, 720);
            scaler.matchWidthOrHeight = 0.5f;
        }
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// PanelStack moves focus through the current event system and skips that step when there is
    /// none.
    /// </summary>
    public static EventSystem EventSystem()
    {
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>();
        return es;
    }

    /// <summary>A child element anchored at a point of its parent with a size and offset.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = anchor;
        // With the pivot on the anchor, the position is an offset between matching corners: anchor
        // (1, 1) and position (-10, -10) leave a gap of 10 at the right and top.
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform Stretched(string name, Transform parent, float inset = 0)
    {
        var rt = Element(name, parent, Vector2.zero, Vector2.zero, Vector2.zero);
        // Stretch leaves the pivot alone, and its inset is even only around a centred one. In a
        // parent 100 wide, inset 8 gives width 84 starting at 50 - 42 = 8; with the pivot at 0 it
        // would start at 0 and leave the whole gap on the right.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.Stretch(inset);
        return rt;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var rt = Element(name, parent, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = UIStyle.panel;
        img.type = Image.Type.Sliced;
        img.color = color ?? UIStyle.PanelColor;
        return img;
    }

    /// <summary>
    /// The label fills its parent, so callers that need margins adjust its rectangle afterwards.
    /// </summary>
    public static Text Label(Transform parent, string text, int size = UIStyle.FontSize, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null)
    {
        var rt = Stretched("Text", parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? UIStyle.TextColor;
        return t;
    }

    /// <summary>
    /// The panel image carries the button and takes the click, since the label above it is no
    /// raycast target. The label text also names the object.
    /// </summary>
    public static Button Button(Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var img = Panel(parent, label, anchor, position, size, UIStyle.Accent);
        img.sprite = UIStyle.panelSmall;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Label(img.transform, label, UIStyle.FontSize, TextAnchor.MiddleCenter);
        t.rectTransform.Stretch(6);
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    public static Toggle Toggle(Transform parent, string label, Vector2 anchor, Vector2 position, float width, bool isOn)
    {
        var rt = Element(label, parent, anchor, position, new Vector2(width, UIStyle.ControlHeight));
        var box = Panel(rt, "Background", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(32, 32), UIStyle.PanelLight);
        box.sprite = UIStyle.panelSmall;
        var check = Panel(box.transform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(20, 20), UIStyle.Accent);
        check.sprite = UIStyle.panelSmall;
        check.raycastTarget = false;
        var t = Label(rt, label);
        // Moves only the left edge: 32 for the box plus a gap of 12. The right edge stays on the
        // row's end.
        t.rectTransform.offsetMin = new Vector2(44, 0);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        // The whole row takes the click, not only the box.
        var hit = rt.gameObject.AddComponent<Image>();
        // Zero alpha keeps the image invisible, as AddQuad skips such quads.
        hit.color = Color.clear;
        // Comes after the checkmark is assigned, so the starting state has a graphic to act on.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, float width, float min, float max, float value)
    {
        var rt = Element(name, parent, anchor, position, new Vector2(width, 28));
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var track = Panel(rt, "Track", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(0, 8), UIStyle.PanelLight);
        track.sprite = UIStyle.panelSmall;
        // Spreading the anchors turns the zero width into the full row width, while the height
        // stays 8.
        track.rectTransform.anchorMin = new Vector2(0, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1, 0.5f);
        track.raycastTarget = false;
        var fill = Panel(track.transform, "Fill", Vector2.zero, Vector2.zero, Vector2.zero, UIStyle.Accent);
        fill.sprite = UIStyle.panelSmall;
        fill.raycastTarget = false;
        var area = Stretched("Handle Slide Area", rt);
        // The inset of 12 is half the handle's width, so a handle centred on either end of the
        // area stays inside the row.
        area.offsetMin = new Vector2(12, 0);
        area.offsetMax = new Vector2(-12, 0);
        var handle = Element("Handle", area, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(24, 0)).gameObject.AddComponent<Image>();
        handle.sprite = UIStyle.disc;
        handle.color = UIStyle.TextColor;
        handle.preserveAspect = true;
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        // With no size delta the fill's extent comes from its anchors alone.
        fill.rectTransform.sizeDelta = Vector2.zero;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        s.minValue = min;
        s.maxValue = max;
        // The range is set first, so the starting value is judged against the right limits.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Scrollbar Scrollbar(Transform parent, bool vertical)
    {
        var rt = Element("Scrollbar", parent, vertical ? new Vector2(1, 0) : Vector2.zero, Vector2.zero, new Vector2(12, 12));
        // Replaces the placement given to Element: the bar spans one whole edge of the parent,
        // right or bottom, and is 12 thick.
        if (vertical) { rt.anchorMin = new Vector2(1, 0); rt.anchorMax = new Vector2(1, 1); rt.pivot = new Vector2(1, 0.5f); rt.sizeDelta = new Vector2(12, 0); }
        else { rt.anchorMin = Vector2.zero; rt.anchorMax = new Vector2(1, 0); rt.pivot = new Vector2(0.5f, 0); rt.sizeDelta = new Vector2(0, 12); }
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = UIStyle.panelSmall;
        bg.type = Image.Type.Sliced;
        bg.color = new Color(0, 0, 0, 0.25f);
        var area = Stretched("Sliding Area", rt);
        var handle = Stretched("Handle", area).gameObject.AddComponent<Image>();
        handle.sprite = UIStyle.panelSmall;
        handle.type = Image.Type.Sliced;
        handle.color = UIStyle.TextDim;
        var sb = rt.gameObject.AddComponent<Scrollbar>();
        sb.handleRect = handle.rectTransform;
        sb.targetGraphic = handle;
        // The full name is needed because inside this class the plain name Scrollbar finds the
        // method before the type.
        sb.direction = vertical ? Coaster.Engine.UI.Scrollbar.Direction.BottomToTop : Coaster.Engine.UI.Scrollbar.Direction.LeftToRight;
        return sb;
    }

    /// <summary>A vertical scroll view: panel, clipped viewport, content sized by its layout, and a scrollbar.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, out RectTransform content)
    {
        var panel = Panel(parent, name, anchor, position, size);
        var viewport = Stretched("Viewport", panel.transform, 8);
        // Leaves room for the scrollbar, which covers 6 to 16 units from the right edge, plus a
        // gap of 6.
        viewport.offsetMax = new Vector2(-22, -8);
        viewport.gameObject.AddComponent<RectMask2D>();
        var vpHit = viewport.gameObject.AddComponent<Image>();
        // An invisible surface, so the pointer also hits the viewport where the content has gaps.
        vpHit.color = Color.clear;
        content = Element("Content", viewport, new Vector2(0, 1), Vector2.zero, new Vector2(0, 0));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // Pinned by its top edge, the content grows downwards as its height changes, and its width
        // follows the viewport.
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(0, 0);
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // The height follows the content's preferred size, so callers put a layout group or layout
        // element on it.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sr = panel.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.viewport = viewport;
        sr.horizontal = false;
        var bar = Scrollbar(panel.transform, true);
        bar.rectTransform.anchoredPosition = new Vector2(-6, 0);
        // Being 16 shorter than the panel and centred, the bar ends 8 from the top and bottom,
        // level with the viewport.
        bar.rectTransform.sizeDelta = new Vector2(10, -16);
        sr.verticalScrollbar = bar;
        return sr;
    }

    public static InputField InputField(Transform parent, string placeholder, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var bg = Panel(parent, "InputField", anchor, position, size, UIStyle.PanelLight);
        bg.sprite = UIStyle.panelSmall;
        var field = bg.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        var ph = Label(bg.transform, placeholder, UIStyle.FontSize, TextAnchor.MiddleLeft, UIStyle.TextDim);
        // Placeholder and typed text share the same rectangle, so one appears exactly where the
        // other was.
        ph.rectTransform.Stretch(10);
        var text = Label(bg.transform, "", UIStyle.FontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(10);
        // Without wrapping, a long entry stays on one line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }
}
