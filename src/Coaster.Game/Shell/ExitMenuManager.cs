/*
 * Handles the quit question's two answers, tracking each one before acting on it, and hides the ad
 * holders it has been given when ads are off.
 */
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>"exit-menu": asks whether to quit; Back or Cancel returns to the menu.</summary>
public sealed class ExitMenuManager : Behaviour
{
    public GameObject? rootCornerAd;
    public GameObject? rootTileAd;

    protected override void Awake()
    {
        QvApi.Analytics.TrackEvent("exit-menu");
        if (AdService.AreAdsEnabled()) return;
        rootCornerAd?.SetActive(false);
        rootTileAd?.SetActive(false);
    }

    public void ClickExit()
    {
        QvApi.Analytics.TrackEvent("exit-menu-quit");
        QvApi.QuitApp();
    }

    public void ClickCancel()
    {
        QvApi.Analytics.TrackEvent("exit-menu-cancel");
        SceneManager.LoadScene(SceneNames.Menu);
    }

    protected override void Update()
    {
        // Back takes the same path as the Cancel button, so it is tracked as "exit-menu-cancel" as
        // well.
        if (QvApi.Input.GetButtonDown(GameActions.Back)) ClickCancel();
    }
}
