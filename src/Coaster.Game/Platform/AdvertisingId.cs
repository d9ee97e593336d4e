namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the advertising-id request, over the registered <see cref="AdvertisingIdSource"/>.</summary>
public static class AdvertisingId
{
    /// <summary>Answers on a later frame with (id, tracking enabled, error text).</summary>
    public static void Request(Action<string, bool, string> answer) =>
        Engine.Engine.Current.Services.AddIfMissing(static () => new AdvertisingIdSource()).Request(answer);
}
