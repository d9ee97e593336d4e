using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>A menu tile that shows a promoted app; removed when ads are off.</summary>
public sealed class UITileAd : Behaviour
{
}
