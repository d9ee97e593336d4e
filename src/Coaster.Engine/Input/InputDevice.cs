namespace Coaster.Engine;

/// <summary>The kind of device the player used last: menus show hints and focus for it.</summary>
public enum InputDevice
{
    KeyboardMouse = 0,
    Gamepad = 1,
    Touch = 2,
}
