using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// The sensors as a phone in a viewer reports them. The engine gives the head's rotation and gravity
/// in its own axes (z into the scene); a phone's z points out of its screen, towards the eyes, and
/// its rotation sensor reads as if the phone lay flat, screen up, at rest.
/// </summary>
public static class PhoneSensors
{
    private static readonly Quaternion _toWorld = Quaternion.Inverse(Quaternion.Euler(90f, 180f, 0f));
    private static readonly Quaternion _screenTurn = Quaternion.Inverse(Quaternion.Euler(0f, 0f, 180f));

    /// <summary>Acceleration in g, phone axes.</summary>
    public static Vector3 Acceleration
    {
        get
        {
            var a = Input.acceleration;
            return new Vector3(a.x, a.y, -a.z);
        }
    }

    /// <summary>The rotation sensor's attitude, phone frame: the usual turn to a camera brings back the head's rotation.</summary>
    public static Quaternion Attitude => _toWorld * Input.gyro.attitude * _screenTurn;

    /// <summary>Whether the build has a flag; no flags before the framework is up.</summary>
    internal static bool HasBuildFlag(string flag) => QvApi.IsInitDone() && QvApi.Settings.HasBuildFlag(flag);

    /// <summary>Whether stereo VR is on; off before the framework is up.</summary>
    internal static bool IsVREnabled() => QvApi.IsInitDone() && QvApi.VR.IsVREnabled();
}
