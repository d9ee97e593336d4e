using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// Every action name the game reads, as content/Input/actions.json names it. The engine's own
/// (navigation and Back) come from <see cref="EngineActions"/>; the pad's names are those of the
/// framework's action constants.
/// </summary>
public static class GameActions
{
    public const string Submit = EngineActions.Submit;
    public const string Cancel = EngineActions.Cancel;
    public const string Back = EngineActions.Back;
    public const string Horizontal = EngineActions.Horizontal;
    public const string Vertical = EngineActions.Vertical;

    public const string Jump = "Jump";
    public const string Fire1 = "Fire1";
    /// <summary>Held to drag the view round (the mouse's left button).</summary>
    public const string Look = "Look";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";
    /// <summary>The pointer's button (the mouse's left), for a press or tap on the 3D view.</summary>
    public const string PointerPress = "Pointer.Press";
    /// <summary>The Escape key (a phone's Back key), for the code that reacts to that key itself rather than to "Back".</summary>
    public const string Escape = "Escape";

    public const string ControllerDPadRight = "Controller.DPad.Right";
    public const string ControllerDPadUp = "Controller.DPad.Up";
    public const string ControllerDPadLeft = "Controller.DPad.Left";
    public const string ControllerDPadDown = "Controller.DPad.Down";
    public const string ControllerStart = "Controller.Start";
    public const string ControllerBack = "Controller.Back";
    public const string JoystickDPadRight = "Joystick.DPad.Right";
    public const string JoystickDPadUp = "Joystick.DPad.Up";
    public const string JoystickDPadLeft = "Joystick.DPad.Left";
    public const string JoystickDPadDown = "Joystick.DPad.Down";
    public const string JoystickLeftStickHorizontal = "Joystick.LeftStick.Horizontal";
    public const string JoystickLeftStickVertical = "Joystick.LeftStick.Vertical";
    public const string JoystickRightStickHorizontal = "Joystick.RightStick.Horizontal";
    public const string JoystickRightStickVertical = "Joystick.RightStick.Vertical";
    public const string JoystickLeftTrigger = "Joystick.LeftTrigger";
    public const string JoystickRightTrigger = "Joystick.RightTrigger";
    public const string JoystickX = "Joystick.X";
    public const string JoystickY = "Joystick.Y";
    public const string JoystickB = "Joystick.B";
    public const string JoystickA = "Joystick.A";
    public const string JoystickLeftBump = "Joystick.LeftBump";
    public const string JoystickRightBump = "Joystick.RightBump";
    public const string RemoteAltButton = "Remote.AltButton";

    /// <summary>The keyboard fallback controller's elements 0 to 4 and 6, in that order.</summary>
    public const string FallbackDown = "Fallback.Down";
    public const string FallbackUp = "Fallback.Up";
    public const string FallbackLeft = "Fallback.Left";
    public const string FallbackRight = "Fallback.Right";
    public const string FallbackSelect = "Fallback.Select";
    public const string FallbackAlt = "Fallback.Alt";

    /// <summary>The start message: move the focus between its two buttons; press the focused one.</summary>
    public const string StartupFocusNext = "Startup.FocusNext";
    public const string StartupSubmit = "Startup.Submit";
    /// <summary>Opens the consent dialog's detailed panel.</summary>
    public const string PrivacyDetails = "Privacy.Details";
    /// <summary>Held for the gyro emulator's mouse look.</summary>
    public const string DimselMouseLook = "Dimsel.MouseLook";
    /// <summary>The builder's debug aid: the track's collision boxes to the log.</summary>
    public const string BuilderDumpColliders = "Builder.DumpColliders";
}
