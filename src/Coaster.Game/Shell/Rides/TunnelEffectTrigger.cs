using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>A volume that switches effect objects as the cart rides in: the cave's lamps on, the daylight off.</summary>
public sealed class TunnelEffectTrigger : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public List<GameObject> activateObjects = new();
    public List<GameObject> deactivateObjects = new();
#pragma warning restore IDE1006

    private void OnTriggerEnter(Collider other)
    {
        foreach (var go in activateObjects)
            if (go != null) go.SetActive(true);
        foreach (var go in deactivateObjects)
            if (go != null) go.SetActive(false);
    }
}
