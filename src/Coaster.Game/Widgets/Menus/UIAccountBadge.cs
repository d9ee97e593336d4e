/*
 * Fills two optional labels once, in Start, from the cached linked e-mail, so a later change shows
 * only when a new badge starts; a press swaps the menu for the account scene.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>The account badge: the e-mail address this device last linked, or "GUEST", and the way to the account scene.</summary>
public sealed class UIAccountBadge : Behaviour
{
    public const string Guest = "GUEST";
    public const string Account = "ACCOUNT";
    public const string Register = "REGISTER";

#pragma warning disable IDE1006 // named as the menus' design names them
    public Text? txtAccount;
    public Text? txtButton;
    public DashboardBase? menu;
#pragma warning restore IDE1006

    protected override void Start()
    {
        // An empty address gives GUEST with REGISTER; any other gives itself with ACCOUNT.
        string email = WUXO.GetCachedLinkedEmailAccount();
        if (txtAccount != null) txtAccount.text = email.Length > 0 ? email : Guest;
        if (txtButton != null) txtButton.text = email.Length > 0 ? Account : Register;
    }

    public void ClickAccount()
    {
        // Must come before ActivateLoading, which hides the currency bar and is not undone here:
        // returning after it would leave the menu stuck loading.
        if (!SceneManager.CanLoad(SceneNames.Account))
        {
            Debug.LogWarning("the account scene is not in this build");
            return;
        }
        (menu != null ? menu : FindObjectOfType<DashboardBase>())?.ActivateLoading();
        SceneManager.LoadSceneAsync(SceneNames.Account);
    }
}
