/*
 * Turns the corner ad's state, as qvAds reports it, into events that a scene can react to. Start
 * and ShowAd choose by that state whether to request an ad, wait for one or announce it. The two
 * coroutines poll once a frame until the state is no longer Loading, then raise the matching
 * event.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>A corner ad placement; no provider serves it, so once asked it stays loading.</summary>
public sealed class CornerAd : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public bool loadOnStart = true;
    public bool showOnStart = true;
    public bool closeOnDestroy = true;
    public EventList OnLoad = new();
    public EventList OnLoadComplete = new();
    public EventList OnShow = new();
    public EventList OnFail = new();
#pragma warning restore IDE1006

    /// <summary>
    /// Read afresh on each use, which lets the waiting loops notice a change.
    /// </summary>
    private static AdState State => qvAds.GetLayoutAdState(LayoutAdType.CornerAd);

    protected override void Start()
    {
        if (loadOnStart && State == AdState.AdReady)
        {
            OnLoadComplete.Invoke();
        }
        else if (loadOnStart && State == AdState.NoAd)
        {
            OnLoad.Invoke();
            qvAds.PreloadLayoutAd(LayoutAdType.CornerAd);
            // Must follow the preload: the wait ends at once unless the state is Loading, and any
            // state but AdReady then raises OnFail.
            StartCoroutine(WaitForLoad(showOnStart));
        }
        else if (showOnStart)
        {
            ShowAd();
        }
    }

    public void ShowAd()
    {
        switch (State)
        {
            case AdState.NoAd:
                OnLoad.Invoke();
                qvAds.PreloadLayoutAd(LayoutAdType.CornerAd);
                StartCoroutine(WaitForLoad(true));
                break;
            case AdState.Loading:
                StartCoroutine(WaitForShow());
                break;
            case AdState.AdReady:
                OnShow.Invoke();
                qvAds.ShowLayoutAd(LayoutAdType.CornerAd);
                break;
            // Any state other than the three above counts as a failure.
            default:
                OnFail.Invoke();
                break;
        }
    }

    private IEnumerator WaitForLoad(bool show)
    {
        while (State == AdState.Loading) yield return null;
        if (State == AdState.AdReady)
        {
            OnLoadComplete.Invoke();
            if (show) OnShow.Invoke();
        }
        else
        {
            OnFail.Invoke();
        }
    }

    private IEnumerator WaitForShow()
    {
        while (State == AdState.Loading) yield return null;
        if (State == AdState.AdReady) OnShow.Invoke();
        else OnFail.Invoke();
    }

    protected override void OnDestroy()
    {
        if (closeOnDestroy) qvAds.CloseLayoutAd(LayoutAdType.CornerAd);
    }

    /// <summary>
    /// These four raise the events by hand and leave the ad's state untouched.
    /// </summary>
    public void TriggerLoad() => OnLoad.Invoke();
    public void TriggerLoadComplete() => OnLoadComplete.Invoke();
    public void TriggerShow() => OnShow.Invoke();
    public void TriggerFail() => OnFail.Invoke();
}
