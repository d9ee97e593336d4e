using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>Copies the window's keyboard and mouse into the engine's input state once per frame.</summary>
internal static class InputReader
{
    private static readonly (KeyboardKey ray, E.KeyCode key)[] s_keys = BuildKeys();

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

    public static void Read(E.InputState input, int screenHeight)
    {
        foreach (var (ray, key) in s_keys) input.SetHeld(key, Raylib.IsKeyDown(ray));
        input.SetHeld(E.KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetHeld(E.KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetHeld(E.KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        // The engine counts pointer rows from the bottom of the window.
        input.MousePosition = new E.Vector2(mouse.X, screenHeight - mouse.Y);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) input.Scroll(new E.Vector2(wheel.X, wheel.Y));
        // The first game pad: buttons as joystick buttons, the left stick as the named axes.
        if (Raylib.IsGamepadAvailable(0))
        {
            for (int b = 0; b < 10; b++) input.SetHeld(E.KeyCode.JoystickButton0 + b, Raylib.IsGamepadButtonDown(0, (GamepadButton)(b + 5)));
            input.Axes["Horizontal"] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            input.Axes["Vertical"] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.JoystickNames = new[] { Raylib.GetGamepadName_(0) };
        }
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0) input.Type(char.ConvertFromUtf32(ch));
    }
}
