using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>Copies the window's keyboard, mouse and first game pad into the engine's input state once per frame.</summary>
internal static class InputReader
{
    private static readonly (KeyboardKey ray, E.KeyCode key)[] _keys = BuildKeys();

    // Joystick buttons 0 to 13 in the usual pad layout: south, east, west and north face buttons, the
    // shoulders, back/select, start, the stick presses, then the D-pad's up, right, down and left.
    // Raylib's y axes grow downwards.
    private static readonly GamepadButton[] _padButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
    };

    private static (KeyboardKey, E.KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, E.KeyCode)>
        {
            (KeyboardKey.Backspace, E.KeyCode.Backspace), (KeyboardKey.Tab, E.KeyCode.Tab), (KeyboardKey.Enter, E.KeyCode.Return),
            (KeyboardKey.Escape, E.KeyCode.Escape), (KeyboardKey.Space, E.KeyCode.Space), (KeyboardKey.Delete, E.KeyCode.Delete),
            (KeyboardKey.Up, E.KeyCode.UpArrow), (KeyboardKey.Down, E.KeyCode.DownArrow), (KeyboardKey.Left, E.KeyCode.LeftArrow),
            (KeyboardKey.Right, E.KeyCode.RightArrow), (KeyboardKey.Home, E.KeyCode.Home), (KeyboardKey.End, E.KeyCode.End),
            (KeyboardKey.PageUp, E.KeyCode.PageUp), (KeyboardKey.PageDown, E.KeyCode.PageDown), (KeyboardKey.Insert, E.KeyCode.Insert),
            (KeyboardKey.LeftShift, E.KeyCode.LeftShift), (KeyboardKey.RightShift, E.KeyCode.RightShift),
            (KeyboardKey.LeftControl, E.KeyCode.LeftControl), (KeyboardKey.RightControl, E.KeyCode.RightControl),
            (KeyboardKey.LeftAlt, E.KeyCode.LeftAlt), (KeyboardKey.RightAlt, E.KeyCode.RightAlt), (KeyboardKey.KpEnter, E.KeyCode.KeypadEnter),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, E.KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, E.KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, E.KeyCode.F1 + i));
        return list.ToArray();
    }

    // Raylib reads a trigger from -1 at rest to 1 pulled fully; the engine's triggers run from 0 to 1.
    // Some drivers read 0 until a trigger first moves: until it is seen at rest it counts as released.
    private static readonly bool[] _triggerSeenAtRest = new bool[2];

    private static float Trigger(GamepadAxis axis)
    {
        float raw = Raylib.GetGamepadAxisMovement(0, axis);
        int i = axis == GamepadAxis.LeftTrigger ? 0 : 1;
        if (raw < -0.5f) _triggerSeenAtRest[i] = true;
        return _triggerSeenAtRest[i] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    public static void Read(E.InputState input, int screenHeight)
    {
        foreach (var (ray, key) in _keys) input.SetHeld(key, Raylib.IsKeyDown(ray));
        input.SetHeld(E.KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetHeld(E.KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetHeld(E.KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        // The engine counts pointer rows from the bottom of the window.
        input.MousePosition = new E.Vector2(mouse.X, screenHeight - mouse.Y);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) input.Scroll(new E.Vector2(wheel.X, wheel.Y));
        // The first game pad: its buttons as joystick buttons, its sticks as raw device axes that the
        // actions table binds; a pad pulled out mid-press lets go of everything.
        bool pad = Raylib.IsGamepadAvailable(0);
        if (!pad) Array.Clear(_triggerSeenAtRest);
        for (int b = 0; b < _padButtons.Length; b++)
            input.SetHeld(E.KeyCode.JoystickButton0 + b, pad && Raylib.IsGamepadButtonDown(0, _padButtons[b]));
        input.Axes[E.InputState.Pad0LeftX] = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        input.Axes[E.InputState.Pad0LeftY] = pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f;
        input.Axes[E.InputState.Pad0RightX] = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX) : 0f;
        input.Axes[E.InputState.Pad0RightY] = pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY) : 0f;
        input.Axes[E.InputState.Pad0LeftTrigger] = pad ? Trigger(GamepadAxis.LeftTrigger) : 0f;
        input.Axes[E.InputState.Pad0RightTrigger] = pad ? Trigger(GamepadAxis.RightTrigger) : 0f;
        if (pad && input.JoystickNames.Length == 0) input.JoystickNames = new[] { Raylib.GetGamepadName_(0) };
        else if (!pad && input.JoystickNames.Length > 0) input.JoystickNames = Array.Empty<string>();
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0) input.Type(char.ConvertFromUtf32(ch));
    }
}
