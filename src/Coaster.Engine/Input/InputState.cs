namespace Coaster.Engine;

/// <summary>
/// The input of the current frame as the host read it. Hosts (and tests) write it before a frame;
/// the game reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<KeyCode> _pressPending = new();
    private readonly HashSet<KeyCode> _releasePending = new();
    private readonly System.Text.StringBuilder _typedPending = new();

    /// <summary>Pointer position in pixels, bottom-left origin.</summary>
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedThisFrame { get; private set; } = "";
    private Vector2 _lastMouse;
    private Vector2 _scrollPending;
    /// <summary>Controller axes by name (host fills them from game pads).</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    public bool Held(KeyCode k) => _held.Contains(k);
    public bool Down(KeyCode k) => _down.Contains(k);
    public bool Up(KeyCode k) => _up.Contains(k);
    public bool AnyHeld => _held.Count > 0;
    public bool AnyDown => _down.Count > 0;

    /// <summary>A press that the next frame will see (a key stays held until released).</summary>
    public void Press(KeyCode k) => _pressPending.Add(k);
    public void Release(KeyCode k) => _releasePending.Add(k);
    public void Type(string text) => _typedPending.Append(text);
    public void Scroll(Vector2 delta) => _scrollPending += delta;

    /// <summary>Sets a key's state as polled from a device this frame.</summary>
    public void SetHeld(KeyCode k, bool held)
    {
        if (held && !_held.Contains(k)) _pressPending.Add(k);
        else if (!held && _held.Contains(k)) _releasePending.Add(k);
    }

    /// <summary>Turns the pending changes into this frame's down/up sets.</summary>
    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        foreach (var k in _pressPending)
            if (_held.Add(k)) _down.Add(k);
        foreach (var k in _releasePending)
        {
            if (_pressPending.Contains(k) && _down.Contains(k)) continue; // a tap within one frame: released next frame
            if (_held.Remove(k)) _up.Add(k);
        }
        var tapped = _pressPending.Where(k => _releasePending.Contains(k) && _down.Contains(k)).ToList();
        _pressPending.Clear();
        _releasePending.Clear();
        foreach (var k in tapped) _releasePending.Add(k);
        MouseDelta = MousePosition - _lastMouse;
        _lastMouse = MousePosition;
        ScrollDelta = _scrollPending;
        _scrollPending = Vector2.zero;
        TypedThisFrame = _typedPending.ToString();
        _typedPending.Clear();
    }
}
