namespace Coaster.Game.Platform;

/// <summary>What a native-ad network answers: the ad's texts, pictures, addresses and beacons.</summary>
public sealed record NativeAd(string Title, string BannerUrl, string ClickUrl, string AppId, IReadOnlyList<string> ImpressionBeacons, IReadOnlyList<string> ClickBeacons);
