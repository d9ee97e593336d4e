namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the native-ad SDK's process-wide settings, kept in the registered <see cref="NativeAdSettings"/>.</summary>
public static class NativeAdSdk
{
    private static NativeAdSettings Current => Engine.Engine.Current.Services.AddIfMissing(static () => new NativeAdSettings());

    /// <summary>The address the SDK sends its requests to; null for its own default.</summary>
    public static string? requestUrl
    {
        get => Current.RequestUrl;
        set => Current.RequestUrl = value;
    }
}
