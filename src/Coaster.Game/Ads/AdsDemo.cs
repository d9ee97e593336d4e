/*
 * Shows what the ads mediation does while it runs. Start hooks the SDK recorder's events to the
 * log, then a coroutine waits for the framework, adds the reward listener and, on a filling test
 * network, plays an interstitial followed by a rewarded video. Update rewrites the status line
 * each frame, and Add is the single way into the log, the line list and the console.
 */
using System.Collections;
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Game.Ads;

/// <summary>The ads demo's log of the mediation's events and rewards, its status line, and the tour over a filling test network.</summary>
public sealed class AdsDemo : Behaviour
{
    public const int MaxLines = 40;

    public RectTransform? log;
    public Text? status;
    private AdsMediationRecorder? _sdk;
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    protected override void Start()
    {
        _sdk = AdsMediationSdk.Recorder;
        _sdk.InterstitialReady += () => Add("interstitial ready");
        _sdk.InterstitialLoadFailed += reason => Add("interstitial load failed: " + reason);
        _sdk.InterstitialOpened += () => Add("interstitial opened");
        _sdk.InterstitialShowFailed += reason => Add("interstitial show failed: " + reason);
        _sdk.InterstitialClosed += () => Add("interstitial closed");
        _sdk.RewardedAvailabilityChanged += on => Add("rewarded video " + (on ? "available" : "unavailable"));
        _sdk.RewardedOpened += () => Add("rewarded video opened");
        _sdk.RewardedEnded += () => Add("rewarded video ended");
        _sdk.RewardedClosed += () => Add("rewarded video closed");
        _sdk.RewardedShowFailed += reason => Add("rewarded video show failed: " + reason);
        Add("network: " + _sdk.Network.ToString().ToLowerInvariant());
        StartCoroutine(AfterStartUp());
    }

    /// <summary>
    /// Rewards are hooked up only after initialisation because they come through QvApi.Ads, whereas
    /// the recorder's events are already connected in Start. Other networks stop after that, since
    /// the tour's waiting loops would have no end without an ad.
    /// </summary>
    private IEnumerator AfterStartUp()
    {
        while (!QvApi.IsInitDone()) yield return null;
        QvApi.Ads.OnReward += amount => Add("OnReward " + amount.ToString(CultureInfo.InvariantCulture));
        if (_sdk!.Network != AdTestNetwork.Fill) yield break;

        Add("tour: interstitial");
        QvApi.Ads.CacheAd();
        while (!QvApi.Ads.HasAd()) yield return null;
        // Passing false ignores the cooldown; otherwise the start cooldown could swallow the ad.
        QvApi.Ads.ShowAd(false);
        // A player would close it once it can be closed.
        yield return new WaitForSecondsRealtime(AdTestScreen.InterstitialCountdown + 0.2f);
        // Does nothing if the screen has already gone; the loop below then waits for the active
        // flag to fall before the video is requested.
        FindObjectOfType<AdTestScreen>()?.Close();
        while (QvApi.Ads.IsAdActive()) yield return null;

        Add("tour: rewarded video");
        QvApi.Ads.CacheRewardedVideo();
        while (!QvApi.Ads.HasRewardedVideo()) yield return null;
        QvApi.Ads.ShowRewardedVideo();
    }

    protected override void Update()
    {
        // Ads.Current is reached only after initialisation, and a missing label simply means no
        // status.
        if (status == null || !QvApi.IsInitDone()) return;
        var ads = Ads.Current;
        status.text = string.Create(CultureInfo.InvariantCulture,
            $"interstitial: {qvAds.GetInterstitialState()}  video: {(ads.HasRewardedVideo() ? "ready" : ads.IsLoadingRewardedVideo() ? "watching" : "none")}  cooldown: {ads.GetRemainingCooldown():0.0}s");
    }

    private void Add(string line)
    {
        // The stand-in outlives this scene; its handlers here go quiet once the demo is gone.
        if (this == null) return;
        // Seconds are padded to six characters so the lines align: 3.14 becomes three spaces and
        // "3.1".
        string stamped = string.Create(CultureInfo.InvariantCulture, $"{Time.realtimeSinceStartup,6:0.0}  {line}");
        _lines.Add(stamped);
        Debug.Log("[ads-demo] " + line);
        if (log == null) return;
        UILayout.Label(log, stamped, UIStyle.FontSize - 2);
        if (_lines.Count > MaxLines)
        {
            _lines.RemoveAt(0);
            Destroy(log.transform.GetChild(0).gameObject);
        }
    }
}
