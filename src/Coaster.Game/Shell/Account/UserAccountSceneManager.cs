/*
 * Runs the account screen that AccountScene builds. Start picks the secured or unsecured panel
 * from the cached linked address, and SwitchToSection makes every later change of panel. The
 * register, sign-in and reset handlers share one path: refuse while busy, check the input, show
 * the cover, then call WUXO with a success and a failure callback. A callback either leaves for
 * the menu or lowers the cover so the player can try again. The cover's active state is the only
 * busy flag.
 */
using Coaster.Backend;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "account": secures the profile with an e-mail address and password, signs in to a secured one, or asks for a
/// reset mail. What the player types is a secret: it goes to the ride service and nowhere else, never to the log
/// or to analytics.
/// </summary>
public sealed class UserAccountSceneManager : Behaviour
{
    /// <summary>
    /// Checked on registration only. The number is also written out in ErrShortPassword and in the
    /// scene's placeholder, so all three must change together.
    /// </summary>
    public const int MinPasswordLength = 4;
    public const string ErrShortPassword = "Password must be at least 4 characters";
    public const string ErrPasswordsDiffer = "Passwords do not match";
    public const string ErrNoEmail = "Please enter a valid email address";
    public const string MsgRegistered = "Done! Please check your email for verification message.";
    public const string ErrAccountExists = "Account already exists. Try signing in.";
    public const string ErrRegisterFailed = "Failed to register! Please check you email address and make sure you are online.";
    public const string MsgSignedIn = "Sign In Succeeded. Welcome!";
    public const string ErrWrongPassword = "Incorrect password.";
    public const string ErrRestoreFailed = "Failed to restore account.";
    public const string MsgResetSent = "We sent you an Email to reset your password.";
    public const string ErrResetFailed = "Failed reset password.";

    /// <summary>
    /// Assigned by AccountScene.Build before Start reads them.
    /// </summary>
    public GameObject? rootSecured;
    public GameObject? rootUnsecured;
    public GameObject? sectionNew;
    public GameObject? sectionExisting;
    public GameObject? sectionForgot;
    public GameObject? rootLoading;
    public InputField? inEmailNew;
    public InputField? inPassword1;
    public InputField? inPassword2;
    public InputField? inEmailSignIn;
    public InputField? inPasswordSignIn;
    public InputField? inEmailForgot;
    public Text? txtEmailSecured;

    /// <summary>
    /// Set on the first departure and not cleared again, as the scene is on its way out.
    /// </summary>
    private bool _leaving;

    /// <summary>
    /// An empty cached address means that no e-mail is linked, so the register section opens; any
    /// other value opens the secured panel and is shown there.
    /// </summary>
    protected override void Start()
    {
        string email = WUXO.GetCachedLinkedEmailAccount();
        if (email.Length == 0) SwitchToSection(rootUnsecured, sectionNew);
        else SwitchToSection(rootSecured, null);
        // The player may become another profile here: the menus read their rides afresh.
        DashboardBase.ClearUserLikesCache();
        DashboardBase.ClearCacheUserRides();
        if (txtEmailSecured != null) txtEmailSecured.text = email;
    }

    /// <summary>
    /// Hides all panels first, so callers name only what should show. A section needs its root
    /// passed as well, since it stays invisible under an inactive parent; the secured root has no
    /// sections and takes null. The loading cover is not touched.
    /// </summary>
    public void SwitchToSection(GameObject? root, GameObject? section)
    {
        foreach (var o in new[] { rootSecured, rootUnsecured, sectionNew, sectionExisting, sectionForgot }) o?.SetActive(false);
        root?.SetActive(true);
        section?.SetActive(true);
    }

    /// <summary>Escape (a phone's Back key): out of the reset section back to sign-in, anywhere else to the menu.</summary>
    public void OnEscape()
    {
        // activeInHierarchy also takes the parent into account, so the section counts as open only
        // while rootUnsecured is active too.
        if (sectionForgot != null && sectionForgot.activeInHierarchy) SwitchToSection(rootUnsecured, sectionExisting);
        else ClickBack();
    }

    /// <summary>
    /// Does not ask IsLoading, so the player can leave during a request. The callbacks therefore
    /// have to cope with a destroyed manager.
    /// </summary>
    public void ClickBack()
    {
        EnableLoading(true);
        LeaveForMenu();
    }

    public void ClickRegister()
    {
        // The cover stops clicks, but Return in a field calls this method too, so a second request
        // has to be refused here.
        if (IsLoading()) return;
        string password = Text(inPassword1);
        // The first failed check shows its toast and ends the attempt, in the order length, match,
        // address: "abc" stops here with 3 characters, while "abcd" goes on to the comparison.
        if (password.Length < MinPasswordLength)
        {
            UIUtil.ShowToastMessage(ErrShortPassword);
            return;
        }
        if (password != Text(inPassword2))
        {
            UIUtil.ShowToastMessage(ErrPasswordsDiffer);
            return;
        }
        string email = Text(inEmailNew);
        if (email.Length == 0)
        {
            UIUtil.ShowToastMessage(ErrNoEmail);
            return;
        }
        EnableLoading(true);
        WUXO.LinkEmailAccount(email, password, () =>
        {
            UIUtil.ShowToastMessage(MsgRegistered, true, 5f);
            // Comparing with null tells whether this behaviour was destroyed while the request
            // ran. The toast shows either way, but the scene is touched only if it still exists.
            if (this != null) LeaveForMenu();
        }, e =>
        {
            // Both codes are taken to mean that the address already has an account, so the player
            // is moved to the sign-in section; other errors leave the register form open for
            // another try.
            bool exists = e.errorCode is ReasonCodes.TokenDoesNotMatchUser or ReasonCodes.MergeProfiles;
            UIUtil.ShowToastMessage(exists ? ErrAccountExists : ErrRegisterFailed, false, 5f);
            if (this == null) return;
            if (exists) SwitchToSection(rootUnsecured, sectionExisting);
            EnableLoading(false);
        });
    }

    public void ClickSignIn()
    {
        if (IsLoading()) return;
        string email = Text(inEmailSignIn);
        if (email.Length == 0)
        {
            UIUtil.ShowToastMessage(ErrNoEmail);
            return;
        }
        EnableLoading(true);
        // The password goes out unchecked, even when empty; the service's answer decides, and only
        // TokenDoesNotMatchUser is reported as a wrong password.
        WUXO.RestoreEmailAccount(email, Text(inPasswordSignIn), () =>
        {
            UIUtil.ShowToastMessage(MsgSignedIn, true, 5f);
            if (this != null) LeaveForMenu();
        }, e =>
        {
            if (e.errorCode == ReasonCodes.TokenDoesNotMatchUser) UIUtil.ShowToastMessage(ErrWrongPassword, false, 4f);
            else UIUtil.ShowToastMessage(ErrRestoreFailed);
            if (this != null) EnableLoading(false);
        });
    }

    public void ClickForgotPassword()
    {
        // Carries the typed address over to save retyping. An empty one leaves the reset field as
        // it was.
        string email = Text(inEmailSignIn);
        if (email.Length > 0 && inEmailForgot != null) inEmailForgot.text = email;
        SwitchToSection(rootUnsecured, sectionForgot);
    }

    public void ClickResetPassword()
    {
        if (IsLoading()) return;
        string email = Text(inEmailForgot);
        if (email.Length == 0)
        {
            UIUtil.ShowToastMessage(ErrNoEmail);
            return;
        }
        EnableLoading(true);
        WUXO.ResetPasswordEmailAccount(email, () =>
        {
            UIUtil.ShowToastMessage(MsgResetSent, true, 5f);
            if (this == null) return;
            SwitchToSection(rootUnsecured, sectionExisting);
            // Drops the old password, since the player is about to choose a new one.
            if (inPasswordSignIn != null) inPasswordSignIn.text = "";
            EnableLoading(false);
        }, _ =>
        {
            UIUtil.ShowToastMessage(ErrResetFailed);
            if (this != null) EnableLoading(false);
        });
    }

    public void ClickCancelResetPassword() => SwitchToSection(rootUnsecured, sectionExisting);

    public void ClickSwitchToExisting() => SwitchToSection(rootUnsecured, sectionExisting);

    public void ClickSwitchToRegister() => SwitchToSection(rootUnsecured, sectionNew);

    public void EnableLoading(bool loadingOn) => rootLoading?.SetActive(loadingOn);

    /// <summary>
    /// Without a cover object this is false, so the handlers still run.
    /// </summary>
    public bool IsLoading() => rootLoading != null && rootLoading.activeSelf;

    // Once: a second Escape while the menu loads would only queue it again.
    private void LeaveForMenu()
    {
        if (_leaving) return;
        _leaving = true;
        SceneManager.LoadSceneAsync(SceneNames.Menu);
    }

    /// <summary>
    /// A missing field reads as empty and so fails the same checks as a blank one.
    /// </summary>
    private static string Text(InputField? field) => field == null ? "" : field.text;
}
