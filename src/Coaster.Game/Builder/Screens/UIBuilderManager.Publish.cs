/*
 * Handles the ways out of the builder: leaving, with or without saving a draft, and publishing.
 * Publishing passes through a rename prompt, sign-in and a balance check before the ride is built.
 * Saving and building finish in callbacks, and the builder is left only from those.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>Leaving with or without the draft, and publishing under a name of the player's own.</summary>
public sealed partial class UIBuilderManager
{
    public void ClickExit(bool export)
    {
        if (_bm == null || !Can("ButtonExit") || _bm.IsLoadingOrSaving()) return;
        Close(rootEditMenu);
        if (!export)
        {
            _bm.ExitWUX();
            return;
        }
        var bm = _bm;
        bm.SaveDraft(true, () =>
        {
            Debug.Log("RIDE DRAFT SAVED!");
            bm.ExitWUX();
        }, null);
    }

    public void ClickExitSave() => ClickExit(true);
    public void ClickExitNoSave() => ClickExit(false);

    public void ClickBuildAndPayRide()
    {
        if (_bm == null || !Can("SaveView") || _bm.IsLoadingOrSaving()) return;
        // A ride still under the default name, in any letter case, goes to the rename prompt
        // first. The flag records that the player was asked, so the next press publishes even if
        // the name was kept.
        if (!buildAfterRename && _bm.GetRideName().ToLowerInvariant() == BuilderManager.DefaultRideName.ToLowerInvariant())
        {
            buildAfterRename = true;
            ClickRenameRide();
            return;
        }
        buildAfterRename = false;
        Close(rootEditMenu);
        // Offline, sign-in is not tried: PublishSignedIn runs directly and, if the player isn't
        // signed in, shows the toast itself.
        if (qvCloud.IsAuthenticated() || Application.internetReachability == NetworkReachability.NotReachable) PublishSignedIn();
        else WUXO.SignIn(PublishSignedIn, _ => UIUtil.ShowToastMessage(UnableToBuild));
    }

    private void PublishSignedIn()
    {
        if (_bm == null) return;
        if (!qvCloud.IsAuthenticated())
        {
            UIUtil.ShowToastMessage(UnableToBuild);
            return;
        }
        // A balance of exactly zero still goes through.
        if (WUXO.cashAmountAvailable < 0)
        {
            rootCurrencyManager?.ActivateCurrencyShop(true, true, true);
            return;
        }
        // The name is tested as well as the running state, so a ride that bears the tutorial's
        // name stays unlisted after the tutorial has ended.
        bool allowToList = !TutorialRuns() && _bm.GetRideName().ToLowerInvariant() != TutorialRideName;
        var bm = _bm;
        bm.BuildRide(allowToList, () =>
        {
            // A toast outlives the scene change, so the player reads it over the menu the builder leaves for.
            UIUtil.ShowToastMessage(PublishedToast(bm.GetRideName()), true, PublishedToastSeconds);
            bm.ExitWUX();
        }, _ => UIUtil.ShowToastMessage(FailedToBuild));
    }

    public const float PublishedToastSeconds = 5f;

    public static string PublishedToast(string rideName) => $"Published! \"{rideName}\" is now in your park.";
}
