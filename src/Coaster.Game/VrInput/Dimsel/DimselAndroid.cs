/*
 * Forwards screen size and sleep control to the engine's Screen, while both vibration calls do
 * nothing and the orientation is a constant with four zero components.
 */
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Platform utilities of the viewer package (dormant).</summary>
public static class DimselAndroid
{
    public static void Init() => Screen.sleepTimeout = SleepTimeout.NeverSleep;
    public static void Vibrate() { }
    public static void Vibrate(long milliseconds) { }
    public static int WidthPixels() => Screen.width;
    public static int HeightPixels() => Screen.height;
    public static Quaternion DeviceOrientation() => new(0f, 0f, 0f, 0f);
}
