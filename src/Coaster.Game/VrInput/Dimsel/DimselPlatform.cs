using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Platform utilities of the viewer package (dormant): every platform's class answers the same.</summary>
public abstract class DimselPlatform
{
    protected DimselPlatform() { }

    public static void Init() => Screen.sleepTimeout = SleepTimeout.NeverSleep;
    public static void Vibrate() { }
    public static void Vibrate(long milliseconds) { }
    public static int WidthPixels() => Screen.width;
    public static int HeightPixels() => Screen.height;
    public static Quaternion DeviceOrientation() => new(0f, 0f, 0f, 0f);
}

/// <inheritdoc cref="DimselPlatform"/>
public abstract class DimselAndroid : DimselPlatform;

/// <inheritdoc cref="DimselPlatform"/>
public abstract class DimselWP8 : DimselPlatform;
