namespace Coaster.Engine.InputMapping;

/// <summary>
/// The input-mapping package's manager: the first scene makes it and it lives across loads (a
/// second one removes itself). It owns the players and runs the input-source update once per
/// frame, before any action of that frame is read.
/// </summary>
public sealed class InputManager : Behaviour
{
    private readonly List<Player> _players = new();
    private readonly Dictionary<Player, Controller> _lastActive = new();
    private int _updatedFrame = -1;
    private bool _kept;

    /// <summary>Raised once per frame, before actions are read, so code can write its custom controllers.</summary>
    public event Action? InputSourcesUpdated;

    /// <summary>How many players the manager makes when it wakes; player 0 owns the controllers.</summary>
    public int playerCount = 1;

    public IReadOnlyList<Player> players => _players;

    public Player? GetPlayer(int id) => (uint)id < (uint)_players.Count ? _players[id] : null;

    protected internal override void Awake()
    {
        if (FindObjectsOfType<InputManager>().Any(m => !ReferenceEquals(m, this) && m._kept))
        {
            Destroy(gameObject);
            return;
        }
        _kept = true;
        DontDestroyOnLoad(gameObject);
        for (int i = 0; i < playerCount; i++)
        {
            var player = new Player(this, i, "Player" + i);
            if (i == 0)
            {
                player.AddController(new Controller(ControllerType.Keyboard, 0, "Keyboard"));
                player.AddController(new Controller(ControllerType.Mouse, 0, "Mouse"));
                player.AddController(new Controller(ControllerType.Joystick, 0, "Joystick"));
                var layouts = CustomControllerLayout.Load(Engine.Current.Resources.ContentRoot);
                for (int c = 0; c < layouts.Count; c++) player.AddController(new CustomController(c, layouts[c]));
            }
            _players.Add(player);
        }
    }

    // Runs the update even in frames where nobody reads, so custom down and up stay one frame long.
    protected internal override void Update() => EnsureUpdated();

    internal void EnsureUpdated()
    {
        int frame = Time.frameCount;
        if (frame == _updatedFrame) return;
        _updatedFrame = frame;
        foreach (var p in _players)
            foreach (var c in p.controllers)
                if (c is CustomController cc) cc.BeginFrame();
        InputSourcesUpdated?.Invoke();
        foreach (var p in _players) NoteActive(p);
    }

    internal Controller? LastActive(Player p) => _lastActive.TryGetValue(p, out var c) ? c : null;

    private void NoteActive(Player p)
    {
        var state = Engine.Current.Input;
        foreach (var c in p.controllers)
        {
            bool used = c switch
            {
                CustomController cc => cc.AnyHeld,
                { type: ControllerType.Joystick } => PadUsed(state),
                _ => false,
            };
            if (used) _lastActive[p] = c;
        }
    }

    private static readonly string[] _padAxes =
    {
        InputState.Pad0LeftX, InputState.Pad0LeftY, InputState.Pad0RightX, InputState.Pad0RightY, InputState.Pad0LeftTrigger, InputState.Pad0RightTrigger,
    };

    private static bool PadUsed(InputState state)
    {
        for (var k = KeyCode.JoystickButton0; k <= KeyCode.JoystickButton13; k++)
            if (state.Held(k)) return true;
        foreach (var axis in _padAxes)
            if (MathF.Abs(state.RawAxis(axis)) > state.PadDeadZone) return true;
        return false;
    }
}
