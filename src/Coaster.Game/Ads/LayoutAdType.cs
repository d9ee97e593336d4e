/*
 * Names the corner layout for ads, with the explicit value 100.
 */
namespace Coaster.Game.Ads;

public enum LayoutAdType { CornerAd = 100 }
