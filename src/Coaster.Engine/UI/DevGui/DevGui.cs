namespace Coaster.Engine.UI;

/// <summary>
/// Immediate-mode controls for developer screens, drawn over everything: a window-like panel with
/// labels, buttons, toggles and text fields laid out top to bottom. Rectangles are window pixels from
/// the top-left. Call from <see cref="IDevGuiHandler.OnDevGui"/>; a control answers this frame's input.
/// </summary>
public static class DevGui
{
    private static readonly UIDrawList s_list = new();
    private static Rect s_area;
    private static float s_cursor;
    private static int s_nextId, s_focused = -1;
    private static bool s_consumed;

    public const float RowHeight = 30f, Gap = 6f, Pad = 10f;
    public static int fontSize { get; set; } = 16;

    public static UIDrawList DrawList => s_list;

    /// <summary>Whether the pointer is over a developer window drawn last frame.</summary>
    public static bool IsPointerOver { get; private set; }
    private static readonly List<Rect> s_windows = new(), s_lastWindows = new();

    internal static void BeginFrame()
    {
        s_list.Clear();
        s_nextId = 0;
        s_consumed = false;
        var p = Pointer;
        IsPointerOver = s_lastWindows.Any(w => w.Contains(p));
        s_lastWindows.Clear();
        s_lastWindows.AddRange(s_windows);
        s_windows.Clear();
    }

    private static Vector2 Pointer => new(Input.mousePosition.x, Screen.height - Input.mousePosition.y);

    private static Rect Flip(Rect r) => new(r.x, Screen.height - r.yMax, r.width, r.height);

    public static void Window(Rect rect, string title)
    {
        s_windows.Add(rect);
        s_list.AddQuad(Flip(rect), UIStyle.WhiteUv, new Color(0.06f, 0.07f, 0.09f, 0.9f), UIStyle.atlas);
        s_area = rect;
        s_cursor = rect.y + Pad;
        Label(title);
    }

    private static Rect NextRow(float height = RowHeight)
    {
        var r = new Rect(s_area.x + Pad, s_cursor, s_area.width - 2 * Pad, height);
        s_cursor += height + Gap;
        return r;
    }

    private static void Text(Rect r, string text, Color c, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var font = Font.defaultFont;
        var fr = Flip(r);
        var layout = TextLayout.Build(text, font, fontSize, new Rect(0, 0, fr.width - 8, fr.height), align, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow);
        foreach (var line in layout.Lines)
            s_list.AddText(line.Text, fr.x + 4 + line.X, fr.y + line.Baseline, layout.FontSize, font, c, fr);
    }

    public static void Label(string text) => Text(NextRow(), text, UIStyle.TextColor);

    private static bool Clicked(Rect r)
    {
        if (s_consumed || !Input.GetMouseButtonDown(0) || !r.Contains(Pointer)) return false;
        s_consumed = true;
        return true;
    }

    public static bool Button(string text)
    {
        var r = NextRow();
        bool hover = r.Contains(Pointer);
        s_list.AddQuad(Flip(r), UIStyle.WhiteUv, hover ? UIStyle.AccentHighlight : UIStyle.Accent, UIStyle.atlas);
        Text(r, text, UIStyle.TextColor, TextAnchor.MiddleCenter);
        return Clicked(r);
    }

    public static bool Toggle(bool value, string text)
    {
        var r = NextRow();
        var box = new Rect(r.x, r.y + 5, 20, 20);
        s_list.AddQuad(Flip(box), UIStyle.WhiteUv, UIStyle.PanelLight, UIStyle.atlas);
        if (value) s_list.AddQuad(Flip(new Rect(box.x + 4, box.y + 4, 12, 12)), UIStyle.WhiteUv, UIStyle.Accent, UIStyle.atlas);
        Text(new Rect(r.x + 26, r.y, r.width - 26, r.height), text, UIStyle.TextColor);
        return Clicked(r) ? !value : value;
    }

    /// <summary>A one-line field: click to focus, type, Backspace deletes; returns the edited text.</summary>
    public static string TextField(string value)
    {
        int id = s_nextId++;
        var r = NextRow();
        if (Clicked(r)) s_focused = id;
        else if (Input.GetMouseButtonDown(0) && !r.Contains(Pointer) && s_focused == id) s_focused = -1;
        bool focused = s_focused == id;
        s_list.AddQuad(Flip(r), UIStyle.WhiteUv, focused ? new Color(0.25f, 0.29f, 0.37f) : UIStyle.PanelLight, UIStyle.atlas);
        if (focused)
        {
            foreach (char c in Input.inputString) if (c >= ' ') value += c;
            if (Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0) value = value[..^1];
            if (Input.GetKeyDown(KeyCode.Return)) s_focused = -1;
        }
        Text(r, focused ? value + "|" : value, UIStyle.TextColor);
        return value;
    }

    public static void Space(float pixels) => s_cursor += pixels;

    [ResetOnNewProcess]
    private static void Reset()
    {
        s_focused = -1;
        s_windows.Clear();
        s_lastWindows.Clear();
        s_list.Clear();
    }
}
