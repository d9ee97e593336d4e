using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>A marker of the undriven VR runtime's controller labels; it does nothing.</summary>
public sealed class DaydreamControllerLabels : Behaviour
{
}
