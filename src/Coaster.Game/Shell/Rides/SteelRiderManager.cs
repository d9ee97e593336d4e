using System.Collections;
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>
/// Runs the animated steel coaster: the scene's game time stands still until the player starts in VR or
/// touch, and the end panel shows after <see cref="showEndUITime"/> of ride time.
/// </summary>
public sealed class SteelRiderManager : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public GameObject? rootStartUI;
    public float showEndUITime = 30f;
    public GameObject? rootEndOfRideUI;
    public List<GameObject> billboards = new();
#pragma warning restore IDE1006

    [NonSerialized] private bool _leaving;

    protected override void Start() => StartCoroutine(StartScene());

    private IEnumerator StartScene()
    {
        EnableBillboards();
        // Hidden on both roads: a scene started in VR would otherwise offer more rides from its first frame.
        if (rootEndOfRideUI != null) rootEndOfRideUI.SetActive(false);
        if (QvApi.VR.IsVREnabled())
        {
            if (rootStartUI != null) rootStartUI.SetActive(false);
            Time.timeScale = 1f;
            yield return new WaitForSeconds(showEndUITime);
            ShowEnd();
        }
        else
        {
            Time.timeScale = 0f;
            yield return new WaitForEndOfFrame();
            AdService.LoadAds();
            // Game time, so it runs only once the player has started; touch riders see the end panel too.
            yield return new WaitForSeconds(showEndUITime);
            ShowEnd();
        }
        QvApi.Analytics.TrackEvent("exclusive_Open");
    }

    private void ShowEnd()
    {
        if (rootEndOfRideUI != null) rootEndOfRideUI.SetActive(true);
        DoneThatAPI.DoneThat(DoneThatAPI.DONE_3DSTEEL, true);
    }

    private void EnableBillboards()
    {
        if (!AdService.AreAdsEnabled()) return;
        foreach (var b in billboards)
            if (b != null) b.SetActive(true);
    }

    /// <summary>The start panel's buttons.</summary>
    public void ClickStart(bool inVR)
    {
        DoneThatAPI.DoneThat(DoneThatAPI.DONE_3DSTEEL, true);
        if (rootStartUI != null) rootStartUI.SetActive(false);
        var analytics = QvApi.Analytics;
        if (inVR)
        {
            QvApi.VR.EnableVR(true, _ =>
            {
                EnableBillboards();
                Time.timeScale = 1f;
            }, _ =>
            {
                // Without VR the ride would stay paused with nothing but Back: offer the choice again.
                if (rootStartUI != null) rootStartUI.SetActive(true);
            });
            analytics.TrackEvent("exclusive_playVR");
            analytics.TrackEvent("anyride_playVR");
        }
        else
        {
            Time.timeScale = 1f;
            analytics.TrackEvent("exclusive_playTouch");
            analytics.TrackEvent("anyride_playTouch");
        }
        analytics.TrackEvent("anyride_play");
    }

    public void ClickMoreRides() => ExitRide();

    public void ExitRide() => Leave(QvApi.VR.IsVREnabled() ? SceneNames.ChannelsVr : SceneNames.Menu);

    protected override void Update()
    {
        if (_leaving || !QvApi.Input.GetButton(GameActions.Back)) return;
        if (QvApi.VR.IsVREnabled()) Leave(SceneNames.ExitVr);
        else ExitRide();
    }

    private void Leave(string scene)
    {
        if (_leaving) return;
        _leaving = true;
        SceneManager.LoadScene(scene);
    }

    protected override void OnDestroy() => Time.timeScale = 1f;
}
