using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>The ready-made 3D rides' scene controller.</summary>
public sealed class Ride3DManager : Behaviour
{
#pragma warning disable IDE1006 // named as the ride scenes' design names it
    /// <summary>Set by the menu that opens a ride: whether it starts in VR.</summary>
    public static bool autoStartInVR;
#pragma warning restore IDE1006
}
