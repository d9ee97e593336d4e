namespace Coaster.Engine;

/// <summary>
/// Named buttons and axes, the pointer, touches and sensors of the current frame. Keys and mouse
/// buttons are read only inside the engine (its widgets and UI modules): game code asks for an action
/// of content/Input/actions.json, so every binding lives in that one table.
/// </summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    internal static bool GetKey(KeyCode key) => S.Held(key);
    internal static bool GetKeyDown(KeyCode key) => S.Down(key);
    internal static bool GetKeyUp(KeyCode key) => S.Up(key);
    internal static bool anyKey => S.AnyHeld;
    internal static bool anyKeyDown => S.AnyDown;

    internal static bool GetMouseButton(int button) => S.Held(KeyCode.Mouse0 + button);
    internal static bool GetMouseButtonDown(int button) => S.Down(KeyCode.Mouse0 + button);
    internal static bool GetMouseButtonUp(int button) => S.Up(KeyCode.Mouse0 + button);

    /// <summary>Pointer in pixels, bottom-left origin.</summary>
    public static Vector3 mousePosition => S.MousePosition;
    public static Vector2 mouseScrollDelta => S.ScrollDelta;
    public static string inputString => S.TypedThisFrame;

    public static int touchCount => S.Touches.Count;
    public static Touch[] touches => S.Touches.ToArray();
    public static Touch GetTouch(int index) => S.Touches[index];
    public static bool touchSupported => Application.isMobilePlatform;
    public static bool multiTouchEnabled { get; set; } = true;
    public static bool mousePresent => true;

    public static Gyroscope gyro => S.Gyro;
    public static Compass compass => S.Compass;
    public static Vector3 acceleration => S.Acceleration;
    public static string[] GetJoystickNames() => S.JoystickNames;

    /// <summary>The device the player used last: keyboard and mouse, a pad, or touch.</summary>
    public static InputDevice lastDevice => S.LastDevice;

    /// <summary>
    /// The named buttons and axes, read once per engine from content/Input/actions.json (the built-in
    /// bindings when it is missing or damaged); setting it rebinds at once.
    /// </summary>
    public static InputActions actions
    {
        get => S.Actions ??= InputActions.Load(Engine.Current.Resources.ContentRoot);
        set => S.Actions = value;
    }

    /// <summary>A named axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel"); 0 for a name the table lacks.</summary>
    public static float GetAxis(string name) => actions.Value(S, name);

    public static float GetAxisRaw(string name) => MathF.Sign(GetAxis(name));

    /// <summary>Named buttons ("Submit", "Cancel", "Back", "Jump", "Fire1"); false for a name the table lacks.</summary>
    public static bool GetButton(string name) => actions.Held(S, name);
    public static bool GetButtonDown(string name) => actions.Down(S, name);
    public static bool GetButtonUp(string name) => actions.Up(S, name);
}
