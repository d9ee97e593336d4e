using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>A marker of the undriven VR runtime's pointer; it does nothing.</summary>
public sealed class DaydreamPointerToGazeObject : Behaviour
{
}
