/*
 * Gives the action names from GameActions a second set of compile-time constants, with no logic or
 * state of its own. Each value is taken from GameActions, so a name passed through either class
 * reaches an input lookup as the same string. The compiler copies constants into the code that
 * uses them, so after a value changes in GameActions, assemblies that use these names must be
 * rebuilt too.
 */
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>The action names callers pass to <see cref="ControlInput"/>, under the framework's names (values from <see cref="GameActions"/>).</summary>
public static class UniversalInput
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public const string HORIZONTAL = GameActions.Horizontal;
    public const string VERTICAL = GameActions.Vertical;
    public const string SUBMIT = GameActions.Submit;
    /// <summary>
    /// BACK, CANCEL and CONTROLLER_BACK each follow their own GameActions entry, so a change to one
    /// does not carry over to the others.
    /// </summary>
    public const string BACK = GameActions.Back;
    public const string CANCEL = GameActions.Cancel;
    public const string CONTROLLER_DPAD_RIGHT = GameActions.ControllerDPadRight;
    public const string CONTROLLER_DPAD_UP = GameActions.ControllerDPadUp;
    public const string CONTROLLER_DPAD_LEFT = GameActions.ControllerDPadLeft;
    public const string CONTROLLER_DPAD_DOWN = GameActions.ControllerDPadDown;
    public const string CONTROLLER_START = GameActions.ControllerStart;
    public const string CONTROLLER_BACK = GameActions.ControllerBack;
    public const string JOYSTICK_DPAD_RIGHT = GameActions.JoystickDPadRight;
    public const string JOYSTICK_DPAD_UP = GameActions.JoystickDPadUp;
    public const string JOYSTICK_DPAD_LEFT = GameActions.JoystickDPadLeft;
    public const string JOYSTICK_DPAD_DOWN = GameActions.JoystickDPadDown;
    public const string JOYSTICK_LEFTSTICK_HORIZONTAL = GameActions.JoystickLeftStickHorizontal;
    public const string JOYSTICK_LEFTSTICK_VERTICAL = GameActions.JoystickLeftStickVertical;
    public const string JOYSTICK_RIGHTSTICK_HORIZONTAL = GameActions.JoystickRightStickHorizontal;
    public const string JOYSTICK_RIGHTSTICK_VERTICAL = GameActions.JoystickRightStickVertical;
    public const string JOYSTICK_LEFTTRIGGER = GameActions.JoystickLeftTrigger;
    public const string JOYSTICK_RIGHTTRIGGER = GameActions.JoystickRightTrigger;
    public const string JOYSTICK_X_BUTTON = GameActions.JoystickX;
    public const string JOYSTICK_Y_BUTTON = GameActions.JoystickY;
    public const string JOYSTICK_B_BUTTON = GameActions.JoystickB;
    public const string JOYSTICK_A_BUTTON = GameActions.JoystickA;
    /// <summary>
    /// The spelling differs between the two classes here: LEFTBUMPER maps to LeftBump, so search
    /// for the GameActions name as well when tracing a binding.
    /// </summary>
    public const string JOYSTICK_LEFTBUMPER = GameActions.JoystickLeftBump;
    public const string JOYSTICK_RIGHTBUMPER = GameActions.JoystickRightBump;
    public const string REMOTE_ALTBUTTON = GameActions.RemoteAltButton;
#pragma warning restore IDE1006
}
