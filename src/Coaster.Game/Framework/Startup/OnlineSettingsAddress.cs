namespace Coaster.Game.Framework;

/// <summary>Where the online settings file comes from when the launch says so ("--settings-url"); it wins over the build profile's.</summary>
public sealed record OnlineSettingsAddress(string Url);
