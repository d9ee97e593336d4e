/*
 * Controls append quads and text to one shared draw list and answer straight away from this
 * frame's mouse and keyboard input. BeginFrame has to run before any control, since it empties the
 * list and restarts the text-field ids and the click flag. Window then sets the area and cursor,
 * and each later control takes its row from them through NextRow. Callers keep the values: only
 * focus, layout position and window rectangles live here, all static.
 */
namespace Coaster.Engine.UI;

/// <summary>
/// Immediate-mode controls for developer screens, drawn over everything: a window-like panel with
/// labels, buttons, toggles and text fields laid out top to bottom. Rectangles are window pixels from
/// the top-left. Call from <see cref="IDevGuiHandler.OnDevGui"/>; a control answers this frame's input.
/// </summary>
public static class DevGui
{
    private static readonly UIDrawList _list = new();
    private static Rect _area;
    private static float _cursor;
    /// <summary>
    /// Text fields are known only by their call order in the frame, and -1 means none has focus. A
    /// screen that skips an earlier field while a later one is focused moves the focus to another
    /// field.
    /// </summary>
    private static int _nextId, _focused = -1;
    /// <summary>
    /// Set by the first control that takes this frame's press, so of two overlapping controls the
    /// one called first wins.
    /// </summary>
    private static bool _consumed;

    public const float RowHeight = 30f, Gap = 6f, Pad = 10f;
    public static int fontSize { get; set; } = 16;

    public static UIDrawList DrawList => _list;

    /// <summary>Whether the pointer is over a developer window drawn last frame.</summary>
    public static bool IsPointerOver { get; private set; }
    private static readonly List<Rect> _windows = new(), _lastWindows = new();

    internal static void BeginFrame()
    {
        _list.Clear();
        _nextId = 0;
        _consumed = false;
        var p = Pointer;
        IsPointerOver = _lastWindows.Any(w => w.Contains(p));
        _lastWindows.Clear();
        _lastWindows.AddRange(_windows);
        _windows.Clear();
    }

    private static Vector2 Pointer => new(Input.mousePosition.x, Screen.height - Input.mousePosition.y);

    /// <summary>
    /// Turns a top-left rectangle into the bottom-left one the draw list takes. In a 720-pixel-high
    /// window, y 10 with height 30 has yMax 40 and becomes y 680.
    /// </summary>
    private static Rect Flip(Rect r) => new(r.x, Screen.height - r.yMax, r.width, r.height);

    /// <summary>
    /// The title uses up the first row, so the next control starts 46 pixels below the window's
    /// top: 10 of padding, 30 of row and 6 of gap.
    /// </summary>
    public static void Window(Rect rect, string title)
    {
        _windows.Add(rect);
        _list.AddQuad(Flip(rect), UIStyle.WhiteUv, new Color(0.06f, 0.07f, 0.09f, 0.9f), UIStyle.atlas);
        _area = rect;
        _cursor = rect.y + Pad;
        Label(title);
    }

    private static Rect NextRow(float height = RowHeight)
    {
        var r = new Rect(_area.x + Pad, _cursor, _area.width - 2 * Pad, height);
        _cursor += height + Gap;
        return r;
    }

    private static void Text(Rect r, string text, Color c, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var font = Font.defaultFont;
        var fr = Flip(r);
        var layout = TextLayout.Build(text, font, fontSize, new Rect(0, 0, fr.width - 8, fr.height), align, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow);
        foreach (var line in layout.Lines)
            _list.AddText(line.Text, fr.x + 4 + line.X, fr.y + line.Baseline, layout.FontSize, font, c, fr);
    }

    public static void Label(string text) => Text(NextRow(), text, UIStyle.TextColor);

    /// <summary>
    /// Answers on the press, not the release, and claims it for the rest of the frame.
    /// </summary>
    private static bool Clicked(Rect r)
    {
        if (_consumed || !Input.GetMouseButtonDown(0) || !r.Contains(Pointer)) return false;
        _consumed = true;
        return true;
    }

    public static bool Button(string text)
    {
        var r = NextRow();
        bool hover = r.Contains(Pointer);
        _list.AddQuad(Flip(r), UIStyle.WhiteUv, hover ? UIStyle.AccentHighlight : UIStyle.Accent, UIStyle.atlas);
        Text(r, text, UIStyle.TextColor, TextAnchor.MiddleCenter);
        return Clicked(r);
    }

    public static bool Toggle(bool value, string text)
    {
        var r = NextRow();
        // The 20-pixel box sits 5 pixels down to centre it in the 30-pixel row; the text starts at
        // 26, leaving a gap of 6.
        var box = new Rect(r.x, r.y + 5, 20, 20);
        _list.AddQuad(Flip(box), UIStyle.WhiteUv, UIStyle.PanelLight, UIStyle.atlas);
        if (value) _list.AddQuad(Flip(new Rect(box.x + 4, box.y + 4, 12, 12)), UIStyle.WhiteUv, UIStyle.Accent, UIStyle.atlas);
        Text(new Rect(r.x + 26, r.y, r.width - 26, r.height), text, UIStyle.TextColor);
        // The whole row is clickable, and the new state exists only in the return value, so the
        // caller must store it.
        return Clicked(r) ? !value : value;
    }

    /// <summary>A one-line field: click to focus, type, Backspace deletes; returns the edited text.</summary>
    public static string TextField(string value)
    {
        int id = _nextId++;
        var r = NextRow();
        if (Clicked(r)) _focused = id;
        else if (Input.GetMouseButtonDown(0) && !r.Contains(Pointer) && _focused == id) _focused = -1;
        bool focused = _focused == id;
        _list.AddQuad(Flip(r), UIStyle.WhiteUv, focused ? new Color(0.25f, 0.29f, 0.37f) : UIStyle.PanelLight, UIStyle.atlas);
        if (focused)
        {
            // Characters below the space are control codes, such as backspace and return, and must
            // not enter the text.
            foreach (char c in Input.inputString) if (c >= ' ') value += c;
            if (Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0) value = value[..^1];
            if (Input.GetKeyDown(KeyCode.Return)) _focused = -1;
        }
        Text(r, focused ? value + "|" : value, UIStyle.TextColor);
        return value;
    }

    public static void Space(float pixels) => _cursor += pixels;

    [ResetOnNewProcess]
    private static void Reset()
    {
        _focused = -1;
        _windows.Clear();
        _lastWindows.Clear();
        _list.Clear();
    }
}
