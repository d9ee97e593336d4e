namespace Coaster.Game.Framework;

/// <summary>The VR runtime a build carries.</summary>
public enum VRRuntime
{
    None = 0,
    DimselVR = 50,
    Cardboard = 100,
    Daydream = 110,
    Oculus = 120,
    SplitStereo = 200,
    SplitStereoAPI16 = 201,
}
