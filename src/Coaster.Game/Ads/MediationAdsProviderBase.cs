using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Game.Ads;

/// <summary>
/// What the interstitial and rewarded providers over the ads mediation SDK share: the SDK, the app key the build
/// profile names for it, and how a shown ad ends.
/// </summary>
public abstract class MediationAdsProviderBase : AdProviderBase
{
    private string _appKey = "";

    protected AdsMediationRecorder? Sdk { get; private set; }

    /// <summary>Takes the SDK and the build profile's app key for it: the SDK, or null when the profile names no key.</summary>
    protected AdsMediationRecorder? TakeAppKey(Settings sett)
    {
        Sdk = AdsMediationSdk.Recorder;
        string? key = Sdk.AppKeyFor(sett.BuildProfile.ironAppKey);
        if (string.IsNullOrEmpty(key)) return null;
        _appKey = key;
        return Sdk;
    }

    protected string AppKey => _appKey;

    protected void Closed()
    {
        Ads.isAdInterstitialActive = false;
        ResumeSound();
    }

    protected void ShowFailed(string reason) => Ads.isAdInterstitialActive = false;

    public override bool IsAvailable() => _appKey.Length > 0;
    public override string GetName() => IronAdsProvider.Name;
}
