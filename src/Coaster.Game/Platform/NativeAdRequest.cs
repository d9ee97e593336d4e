using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>
/// Our stand-in for the native-ad SDK's request component: it collects the request parameters and, as
/// there is no native-ad network on the desktop, fails on a later frame.
/// </summary>
public sealed class NativeAdRequest : Behaviour
{
    public const string NoNetwork = "no native-ad network";

    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Parameters => _parameters;
    public bool Sent { get; private set; }

    public void AddParameter(string name, string value) => _parameters[name] = value;

    /// <summary>Sends the request to <see cref="NativeAdSdk.requestUrl"/>; answers once, on a later frame.</summary>
    public void RequestAd(Action<NativeAd> succeeded, Action<string> failed)
    {
        Sent = true;
        Engine.Engine.Current.MainThread.Post(() => failed(NoNetwork));
    }
}
