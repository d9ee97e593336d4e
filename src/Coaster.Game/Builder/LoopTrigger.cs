using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A trigger volume at the station: it notices the cart coming round and does nothing more with it.</summary>
public sealed class LoopTrigger : Behaviour
{
    public BuilderContext? context;

    /// <summary>The cart passed through since the scene started.</summary>
    internal bool CartSeen { get; private set; }

    internal BuilderManager? Builder => context?.Builder;

    private void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<TrackCart>() != null) CartSeen = true;
    }
}
