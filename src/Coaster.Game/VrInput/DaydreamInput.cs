/*
 * Answers controller queries with constants, keeping no device state, so callers can poll it
 * without checking whether a controller exists. Readings come back as identity, zero or false,
 * which means no press, touch or release edge is ever reported.
 */
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Direct controller readings of a VR runtime the game does not drive: fixed neutral values.</summary>
public static class DaydreamInput
{
    public const string LABEL_INSIDE_TOUCH = "Daydream.Label.InsideTouch";
    public const string LABEL_OUTSIDE_TOUCH = "Daydream.Label.OutsideTouch";
    public const string LABEL_INSIDE_APP = "Daydream.Label.InsideApp";
    public const string LABEL_OUTSIDE_APP = "Daydream.Label.OutsideApp";

#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>
    /// No reading in this class depends on these two flags; setting them leaves the constants below
    /// as they are.
    /// </summary>
    public static bool settingAppButtonIsBack;
    public static bool settingTouchPadToAxis;
#pragma warning restore IDE1006

    /// <summary>
    /// Identity rather than a zero quaternion, so rotating by it leaves a direction unchanged.
    /// </summary>
    public static Quaternion directOrientation => Quaternion.identity;
    public static Vector3 directGyro => Vector3.zero;
    public static Vector3 directAccel => Vector3.zero;
    public static Vector2 directTouchPos => Vector2.zero;
    public static bool directIsTouching => false;
    public static bool directTouchDown => false;
    public static bool directTouchUp => false;
    public static bool directClickButton => false;
    public static bool directClickButtonDown => false;
    public static bool directClickButtonUp => false;
    public static bool directAppButton => false;
    public static bool directAppButtonDown => false;
    public static bool directAppButtonUp => false;

    /// <summary>
    /// Both model lookups return null, so callers must test the result before using it.
    /// </summary>
    public static GameObject? FindControllerModel() => null;
    public static GameObject? FindControllerLaserModel() => null;
}
