using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>A scene marker for cross-promotion events; it does nothing by itself.</summary>
public sealed class CrossPromoEventHandler : Behaviour
{
}
