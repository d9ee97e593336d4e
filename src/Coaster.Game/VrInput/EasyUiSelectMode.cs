namespace Coaster.Game.VrInput;

/// <summary>When a menu makes its first selection (names as the framework spells them).</summary>
public enum EasyUiSelectMode
{
    Immediate = 0,
    WairForControllerInput = 1,
    WairForControllerInputOnce = 2,
}
