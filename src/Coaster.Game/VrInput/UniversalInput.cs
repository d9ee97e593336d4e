namespace Coaster.Game.VrInput;

/// <summary>The action names callers pass to <see cref="ControlInput"/>.</summary>
public static class UniversalInput
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public const string HORIZONTAL = "Horizontal";
    public const string VERTICAL = "Vertical";
    public const string SUBMIT = "Submit";
    public const string BACK = "Back";
    public const string CANCEL = "Cancel";
    public const string CONTROLLER_DPAD_RIGHT = "Controller.DPad.Right";
    public const string CONTROLLER_DPAD_UP = "Controller.DPad.Up";
    public const string CONTROLLER_DPAD_LEFT = "Controller.DPad.Left";
    public const string CONTROLLER_DPAD_DOWN = "Controller.DPad.Down";
    public const string CONTROLLER_START = "Controller.Start";
    public const string CONTROLLER_BACK = "Controller.Back";
    public const string JOYSTICK_DPAD_RIGHT = "Joystick.DPad.Right";
    public const string JOYSTICK_DPAD_UP = "Joystick.DPad.Up";
    public const string JOYSTICK_DPAD_LEFT = "Joystick.DPad.Left";
    public const string JOYSTICK_DPAD_DOWN = "Joystick.DPad.Down";
    public const string JOYSTICK_LEFTSTICK_HORIZONTAL = "Joystick.LeftStick.Horizontal";
    public const string JOYSTICK_LEFTSTICK_VERTICAL = "Joystick.LeftStick.Vertical";
    public const string JOYSTICK_RIGHTSTICK_HORIZONTAL = "Joystick.RightStick.Horizontal";
    public const string JOYSTICK_RIGHTSTICK_VERTICAL = "Joystick.RightStick.Vertical";
    public const string JOYSTICK_LEFTTRIGGER = "Joystick.LeftTrigger";
    public const string JOYSTICK_RIGHTTRIGGER = "Joystick.RightTrigger";
    public const string JOYSTICK_X_BUTTON = "Joystick.X";
    public const string JOYSTICK_Y_BUTTON = "Joystick.Y";
    public const string JOYSTICK_B_BUTTON = "Joystick.B";
    public const string JOYSTICK_A_BUTTON = "Joystick.A";
    public const string JOYSTICK_LEFTBUMPER = "Joystick.LeftBump";
    public const string JOYSTICK_RIGHTBUMPER = "Joystick.RightBump";
    public const string REMOTE_ALTBUTTON = "Remote.AltButton";
#pragma warning restore IDE1006
}
