namespace Coaster.Engine;

/// <summary>Keys, mouse, named axes and buttons of the current frame.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    public static bool GetKey(KeyCode key) => S.Held(key);
    public static bool GetKeyDown(KeyCode key) => S.Down(key);
    public static bool GetKeyUp(KeyCode key) => S.Up(key);
    public static bool anyKey => S.AnyHeld;
    public static bool anyKeyDown => S.AnyDown;

    public static bool GetMouseButton(int button) => S.Held(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.Down(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.Up(KeyCode.Mouse0 + button);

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

    /// <summary>"Horizontal", "Vertical" (keys and pads), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name)
    {
        float pad = S.Axes.TryGetValue(name, out var v) ? v : 0f;
        float keys = name switch
        {
            "Horizontal" => Dir(KeyCode.RightArrow, KeyCode.D) - Dir(KeyCode.LeftArrow, KeyCode.A),
            "Vertical" => Dir(KeyCode.UpArrow, KeyCode.W) - Dir(KeyCode.DownArrow, KeyCode.S),
            "Mouse X" => S.MouseDelta.x * 0.1f,
            "Mouse Y" => S.MouseDelta.y * 0.1f,
            "Mouse ScrollWheel" => S.ScrollDelta.y * 0.1f,
            _ => 0f,
        };
        return Math.Clamp(keys + pad, -1f, 1f) is var c && name.StartsWith("Mouse", StringComparison.Ordinal) ? keys + pad : c;
    }

    public static float GetAxisRaw(string name) => MathF.Sign(GetAxis(name));

    private static float Dir(KeyCode a, KeyCode b) => S.Held(a) || S.Held(b) ? 1f : 0f;

    /// <summary>Named buttons: "Submit", "Cancel", "Jump", "Fire1".</summary>
    public static bool GetButton(string name) => Buttons(name).Any(S.Held);
    public static bool GetButtonDown(string name) => Buttons(name).Any(S.Down);
    public static bool GetButtonUp(string name) => Buttons(name).Any(S.Up);

    private static KeyCode[] Buttons(string name) => name switch
    {
        "Submit" => new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0 },
        "Cancel" => new[] { KeyCode.Escape, KeyCode.JoystickButton1 },
        "Jump" => new[] { KeyCode.Space, KeyCode.JoystickButton3 },
        "Fire1" => new[] { KeyCode.Mouse0, KeyCode.LeftControl },
        _ => Array.Empty<KeyCode>(),
    };
}
