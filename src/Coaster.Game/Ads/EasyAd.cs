/*
 * Forwards a scene's control events to the framework's ad calls. Start performs the one action
 * chosen in actionAtStart, and the public methods are there for controls to call. Each path first
 * checks QvApi.IsInitDone and silently does nothing if the framework is not up.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Game.Ads;

/// <summary>Lets a scene cache and show ads from its controls, without code; nothing happens before the framework is up.</summary>
public sealed class EasyAd : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public AdAction actionAtStart = AdAction.None;
#pragma warning restore IDE1006

    /// <summary>
    /// Runs once, so an action skipped because the framework was not up yet is not made up for
    /// later; None matches no case and does nothing.
    /// </summary>
    protected override void Start()
    {
        if (!QvApi.IsInitDone()) return;
        switch (actionAtStart)
        {
            case AdAction.CacheAd: QvApi.Ads.CacheAd(); break;
            case AdAction.CacheRewardedVideo: QvApi.Ads.CacheRewardedVideo(); break;
            case AdAction.ShowAd: QvApi.Ads.ShowAd(true); break;
            case AdAction.ShowRewardedVideoAd: QvApi.Ads.ShowRewardedVideo(); break;
            case AdAction.ShowMoreGames: QvApi.Ads.ShowGetMoreGames(); break;
        }
    }

    public void CacheAd() { if (QvApi.IsInitDone()) QvApi.Ads.CacheAd(); }
    public void CacheRewardedVideo() { if (QvApi.IsInitDone()) QvApi.Ads.CacheRewardedVideo(); }
    public void ShowAd() { if (QvApi.IsInitDone()) QvApi.Ads.ShowAd(true); }
    public void ShowRewardedVideo() { if (QvApi.IsInitDone()) QvApi.Ads.ShowRewardedVideo(); }
    public void ShowGetMoreGames() { if (QvApi.IsInitDone()) QvApi.Ads.ShowGetMoreGames(); }
    public void CacheVRAd() { if (QvApi.IsInitDone()) QvApi.Ads.CacheVRAd(); }

    /// <summary>
    /// The viewer, when there is one, decides whether VR is on; otherwise the engine's XR setting
    /// does. Without VR the ad shows only if a monoscopic form is supported.
    /// </summary>
    public void ShowVRAd()
    {
        if (!QvApi.IsInitDone()) return;
        bool vr = UniversalVRViewer._instance != null ? UniversalVRViewer._instance.IsVREnabled() : XRSettings.enabled;
        if (vr) QvApi.Ads.ShowVRAd(true);
        else if (QvApi.Ads.HasVRAdMonoscopicSupport()) QvApi.Ads.ShowVRAdMonoscopic(true);
    }
}
