namespace Coaster.Game.Online;

/// <summary>
/// What <see cref="qvCloud"/> holds in one engine: its backend client, the sign-in reply and the times the
/// idle rule and the server-time estimate are counted from.
/// </summary>
public sealed class CloudSession
{
    internal const double Never = double.MinValue;

    internal string? authenticationData;
    internal double authTime = Never;
    internal long serverTimeAtAuthentication;
    internal double lastApiCall = Never;
    internal BackendClient? bc;

    /// <summary>The running engine's cloud session, made on first use.</summary>
    public static CloudSession Current => Engine.Engine.Current.Services.AddIfMissing(static () => new CloudSession());
}
