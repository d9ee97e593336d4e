namespace Coaster.Game.Platform;

/// <summary>The native-ad stand-in's settings for the process.</summary>
public sealed class NativeAdSettings
{
    /// <summary>The address the SDK sends its requests to; null for its own default.</summary>
    public string? RequestUrl { get; set; }
}
