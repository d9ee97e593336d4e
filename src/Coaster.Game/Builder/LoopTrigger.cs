using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A trigger volume at the station: it notices the cart coming round and does nothing more with it.</summary>
public sealed class LoopTrigger : Behaviour
{
    private BuilderManager? _bm;

    /// <summary>The cart passed through since the scene started.</summary>
    internal bool CartSeen { get; private set; }

    internal BuilderManager? Builder => _bm;

    protected override void Awake() => _bm = FindObjectOfType<BuilderManager>();

    private void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<TrackCart>() != null) CartSeen = true;
    }
}
