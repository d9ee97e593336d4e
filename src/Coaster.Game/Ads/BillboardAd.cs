using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>An in-scene billboard; hidden when ads are off.</summary>
public sealed class BillboardAd : Behaviour
{
}
