namespace Coaster.Engine.InputMapping;

/// <summary>
/// One player of the input-mapping package: actions by name over the engine's action table (keys,
/// mouse, game controllers) plus the custom controllers' elements; and the controller used last.
/// </summary>
public sealed class Player
{
    private readonly InputManager _manager;
    private readonly List<Controller> _controllers = new();

    internal Player(InputManager manager, int id, string name)
    {
        _manager = manager;
        this.id = id;
        this.name = name;
    }

    public int id { get; }
    public string name { get; }
    public IReadOnlyList<Controller> controllers => _controllers;

    internal void AddController(Controller c) => _controllers.Add(c);

    public CustomController? FindCustomController(string tag)
    {
        foreach (var c in _controllers)
            if (c is CustomController cc && cc.tag == tag) return cc;
        return null;
    }

    public bool GetButton(string action) => Read(action, static (c, e) => c.GetButtonById(e), static (a, s, n) => a.Held(s, n));
    public bool GetButtonDown(string action) => Read(action, static (c, e) => c.GetButtonDownById(e), static (a, s, n) => a.Down(s, n));
    public bool GetButtonUp(string action) => Read(action, static (c, e) => c.GetButtonUpById(e), static (a, s, n) => a.Up(s, n));

    /// <summary>The strongest of the engine's axis and the custom elements on it, kept within -1..1.</summary>
    public float GetAxis(string action)
    {
        _manager.EnsureUpdated();
        float value = Input.actions.Value(Engine.Current.Input, action);
        float custom = 0f;
        foreach (var c in _controllers)
        {
            if (c is not CustomController cc) continue;
            foreach (var (element, (axis, sign)) in cc.layout.axes)
                if (axis == action && cc.GetButtonById(element)) custom += sign;
        }
        custom = Math.Clamp(custom, -1f, 1f);
        return MathF.Abs(custom) > MathF.Abs(value) ? custom : value;
    }

    /// <summary>The game controller or custom controller that was used last; the keyboard and mouse never count.</summary>
    public Controller? GetLastActiveController()
    {
        _manager.EnsureUpdated();
        return _manager.LastActive(this);
    }

    private bool Read(string action, Func<CustomController, int, bool> element, Func<InputActions, InputState, string, bool> engine)
    {
        _manager.EnsureUpdated();
        if (engine(Input.actions, Engine.Current.Input, action)) return true;
        foreach (var c in _controllers)
        {
            if (c is not CustomController cc) continue;
            foreach (var (id, name) in cc.layout.buttons)
                if (name == action && element(cc, id)) return true;
        }
        return false;
    }
}
