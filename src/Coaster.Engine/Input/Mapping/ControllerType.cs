namespace Coaster.Engine.InputMapping;

/// <summary>The kinds of controller a player of the input-mapping package can own.</summary>
public enum ControllerType
{
    Keyboard = 0,
    Mouse = 1,
    Joystick = 2,
    Custom = 20,
}
