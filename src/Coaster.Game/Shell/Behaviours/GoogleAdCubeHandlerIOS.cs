using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>The ad cube's handler for another platform: here it removes itself and does nothing else.</summary>
public sealed class GoogleAdCubeHandlerIOS : Behaviour
{
    protected override void Start() => Destroy(this);
}
