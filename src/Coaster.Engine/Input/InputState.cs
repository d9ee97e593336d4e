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
    /// <summary>
    /// Raw device axes by device-level name ("pad0.leftX"): the host fills them from game pads, sticks
    /// reading right and up as positive. Named axes bind to them in <see cref="InputActions"/>.
    /// </summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    public const string MouseX = "mouse.x", MouseY = "mouse.y", ScrollX = "mouse.scrollX", ScrollY = "mouse.scrollY";
    public const string Pad0LeftX = "pad0.leftX", Pad0LeftY = "pad0.leftY", Pad0RightX = "pad0.rightX", Pad0RightY = "pad0.rightY";
    /// <summary>The analogue triggers: 0 at rest, 1 pulled fully.</summary>
    public const string Pad0LeftTrigger = "pad0.leftTrigger", Pad0RightTrigger = "pad0.rightTrigger";
    private static readonly string[] _padAxes = { "leftX", "leftY", "rightX", "rightY", "leftTrigger", "rightTrigger" };

    /// <summary>The named buttons and axes; null until <see cref="Input.actions"/> first loads them.</summary>
    public InputActions? Actions { get; set; }
    /// <summary>The device the player used last, from what changed in the latest frame.</summary>
    public InputDevice LastDevice { get; private set; }
    /// <summary>How far a stick must move from rest before it counts as the pad being used.</summary>
    public float PadDeadZone { get; set; } = 0.25f;
    private readonly Dictionary<string, float> _padBefore = new(StringComparer.Ordinal);
    private readonly List<KeyCode> _tapped = new();

    /// <summary>Fingers this frame: the emulated one from the mouse, or those a host or test set.</summary>
    public List<Touch> Touches { get; } = new();
    /// <summary>Real touches from a device; when set, the mouse does not emulate a finger.</summary>
    public List<Touch>? DeviceTouches { get; set; }
    public Gyroscope Gyro { get; } = new();
    public Compass Compass { get; } = new();
    /// <summary>Accelerometer in g, device axes (gravity included).</summary>
    public Vector3 Acceleration { get; private set; } = new(0, -1, 0);
    /// <summary>The sensors hold what <see cref="SetSensors"/> gave them instead of following the mouse and keys.</summary>
    public bool SensorsScripted { get; set; }
    /// <summary>Emulated head yaw and pitch in degrees.</summary>
    public float HeadYaw { get; set; }
    public float HeadPitch { get; set; }
    public float DeltaTime { get; internal set; }
    public string[] JoystickNames { get; set; } = Array.Empty<string>();
    private Vector2 _touchStart;
    private float _lastTapTime = -10f;
    private int _tapCount;

    // Raw reads stay inside the engine: game code reads actions.
    internal bool Held(KeyCode k) => _held.Contains(k);
    internal bool Down(KeyCode k) => _down.Contains(k);
    internal bool Up(KeyCode k) => _up.Contains(k);
    internal bool AnyHeld => _held.Count > 0;
    internal bool AnyDown => _down.Count > 0;

    /// <summary>A raw device axis: the mouse's movement and scroll this frame in pixels and notches, else a host's axis.</summary>
    public float RawAxis(string name) => name switch
    {
        MouseX => MouseDelta.x,
        MouseY => MouseDelta.y,
        ScrollX => ScrollDelta.x,
        ScrollY => ScrollDelta.y,
        _ => Axes.TryGetValue(name, out var v) ? v : 0f,
    };

    /// <summary>The device axes a binding may name: the mouse's, and the sticks and triggers of pads 0 to 3 ("pad1.rightY").</summary>
    public static bool IsRawAxisName(string name)
    {
        if (name is MouseX or MouseY or ScrollX or ScrollY) return true;
        if (name.Length < 6 || !name.StartsWith("pad", StringComparison.Ordinal) || name[3] is < '0' or > '3' || name[4] != '.') return false;
        return Array.IndexOf(_padAxes, name[5..]) >= 0;
    }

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
        _tapped.Clear();
        foreach (var k in _pressPending)
            if (_releasePending.Contains(k) && _down.Contains(k)) _tapped.Add(k);
        _pressPending.Clear();
        _releasePending.Clear();
        foreach (var k in _tapped) _releasePending.Add(k);
        MouseDelta = MousePosition - _lastMouse;
        _lastMouse = MousePosition;
        ScrollDelta = _scrollPending;
        _scrollPending = Vector2.zero;
        TypedThisFrame = _typedPending.ToString();
        _typedPending.Clear();
        DeltaTime = Engine.CurrentOrNull?.Time.UnscaledDeltaTime ?? 0f;
        UpdateTouches();
        UpdateSensors();
        UpdateLastDevice();
    }

    private static bool IsPadButton(KeyCode k) => k is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton13;

    /// <summary>Keys, mouse buttons, pointer or wheel mean keyboard and mouse; pad buttons or a stick leaving rest mean the pad; a real finger means touch.</summary>
    private void UpdateLastDevice()
    {
        bool keyboardMouse = MouseDelta != Vector2.zero || ScrollDelta != Vector2.zero || TypedThisFrame.Length > 0;
        bool pad = false;
        foreach (var k in _down)
        {
            if (IsPadButton(k)) pad = true;
            else keyboardMouse = true;
        }
        foreach (var (name, v) in Axes)
        {
            if (!name.StartsWith("pad", StringComparison.Ordinal)) continue;
            _padBefore.TryGetValue(name, out var before);
            // A stick held still past the dead zone does not take the device back from keys pressed meanwhile.
            if (MathF.Abs(v) > PadDeadZone && (MathF.Abs(before) <= PadDeadZone || MathF.Abs(v - before) >= PadDeadZone * 0.5f)) pad = true;
            _padBefore[name] = v;
        }
        bool touch = false;
        if (DeviceTouches is { } fingers)
            foreach (var t in fingers)
                if (t.phase is TouchPhase.Began or TouchPhase.Moved) touch = true;
        if (keyboardMouse) LastDevice = InputDevice.KeyboardMouse;
        if (pad) LastDevice = InputDevice.Gamepad;
        if (touch) LastDevice = InputDevice.Touch;
    }

    private void UpdateTouches()
    {
        Touches.Clear();
        if (DeviceTouches is not null) { Touches.AddRange(DeviceTouches); return; }
        bool down = Down(KeyCode.Mouse0), up = Up(KeyCode.Mouse0), held = Held(KeyCode.Mouse0);
        if (!down && !up && !held) return;
        if (down)
        {
            _touchStart = MousePosition;
            float now = _clockSeconds;
            _tapCount = now - _lastTapTime < 0.3f ? _tapCount + 1 : 1;
            _lastTapTime = now;
        }
        var phase = down ? TouchPhase.Began : up ? TouchPhase.Ended : MouseDelta.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        Touches.Add(new Touch
        {
            fingerId = 0,
            position = MousePosition,
            rawPosition = _touchStart,
            deltaPosition = down ? Vector2.zero : MouseDelta,
            deltaTime = DeltaTime,
            tapCount = _tapCount,
            phase = phase,
        });
    }

    private float _clockSeconds;

    /// <summary>Head tracking from the mouse (right button held) and the I/J/K/L keys; gravity stays a real downward vector.</summary>
    private void UpdateSensors()
    {
        float dt = DeltaTime;
        _clockSeconds += dt;
        if (SensorsScripted) return;
        float yawRate = 0, pitchRate = 0;
        if (Held(KeyCode.Mouse1) && dt > 0) { yawRate = MouseDelta.x * 0.25f / dt; pitchRate = -MouseDelta.y * 0.25f / dt; }
        if (Held(KeyCode.J)) yawRate -= 90;
        if (Held(KeyCode.L)) yawRate += 90;
        if (Held(KeyCode.I)) pitchRate -= 60;
        if (Held(KeyCode.K)) pitchRate += 60;
        HeadYaw = (HeadYaw + yawRate * dt) % 360f;
        if (HeadYaw < 0) HeadYaw += 360f;
        HeadPitch = Math.Clamp(HeadPitch + pitchRate * dt, -85f, 85f);
        var att = Quaternion.Euler(HeadPitch, HeadYaw, 0);
        Gyro.attitude = att;
        Gyro.rotationRate = new Vector3(pitchRate, yawRate, 0);
        // World down seen from the device's axes.
        var gravity = Quaternion.Inverse(att) * new Vector3(0, -1, 0);
        Gyro.gravity = gravity;
        Gyro.userAcceleration = Vector3.zero;
        Acceleration = gravity;
        Compass.trueHeading = HeadYaw;
    }

    /// <summary>Sets the sensors to a reading and keeps them there (a test plays a phone's sensors this way).</summary>
    public void SetSensors(Quaternion attitude, Vector3 acceleration, float heading)
    {
        SensorsScripted = true;
        Gyro.attitude = attitude;
        Gyro.gravity = acceleration;
        Acceleration = acceleration;
        Compass.trueHeading = heading;
    }
}
