using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// The extra-cash panel: a rewarded video whose reward the scene's currency front end pays (10,000 cash), offered
/// only while a video is ready; after the video, or without one, the scene moves on.
/// </summary>
public sealed class ClaimExtraCashReward : Behaviour
{
    /// <summary>Real seconds before the video is watched for, and after it closed.</summary>
    public const float VideoStartWait = 0.8f, AfterVideoWait = 2f;

#pragma warning disable IDE1006 // named as the scene's design names them
    public GameObject? rootUI;
    public Button? buttonClaim;
#pragma warning restore IDE1006

    private RewardsManager? _rm;
    private bool _done;
    private bool _watching;

    protected override void Awake() => rootUI?.SetActive(false);

    protected override void Start() => QvApi.Ads?.CacheRewardedVideo();

    public void Activate(RewardsManager rm)
    {
        _rm = rm;
        _done = false;
        if (QvApi.Ads is { } ads && ads.HasRewardedVideo())
        {
            if (buttonClaim != null) buttonClaim.interactable = true;
            if (rootUI != null) rm.Open(rootUI, () => { if (!_watching) ClickNoThanks(); });
        }
        else ClickNoThanks();
    }

    public void ClickNoThanks()
    {
        // Once only: Back or the button while the video's wait runs must not load "menu" twice.
        if (_done) return;
        _done = true;
        if (rootUI != null)
        {
            if (_rm != null) _rm.Close(rootUI);
            else rootUI.SetActive(false);
        }
        _rm?.OnClaimExtraCashDone();
    }

    public void ClickClaim()
    {
        if (_watching || _done) return;
        _watching = true;
        UICurrencyManager.adRewardMultiplier = 2;
        if (buttonClaim != null) buttonClaim.interactable = false;
        QvApi.Ads?.ShowRewardedVideo();
        StartCoroutine(WatchVideo());
    }

    private IEnumerator WatchVideo()
    {
        yield return new WaitForSecondsRealtime(VideoStartWait);
        while (QvApi.Ads is { } ads && ads.IsAdActive()) yield return null;
        UICurrencyManager.adRewardMultiplier = 1;
        yield return new WaitForSecondsRealtime(AfterVideoWait);
        _watching = false;
        ClickNoThanks();
    }

    // The doubled reward is this scene's alone.
    protected override void OnDestroy()
    {
        if (_watching) UICurrencyManager.adRewardMultiplier = 1;
    }
}
