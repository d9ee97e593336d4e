namespace Coaster.Game.Ads;

/// <summary>What an <see cref="EasyAd"/> does when its scene starts.</summary>
public enum AdAction { None = 0, CacheAd = 1, CacheRewardedVideo = 2, ShowAd = 3, ShowRewardedVideoAd = 4, ShowMoreGames = 5 }
