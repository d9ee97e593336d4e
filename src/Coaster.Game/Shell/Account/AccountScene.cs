/*
 * Builds the account screen in code and wires it to one UserAccountSceneManager. Build creates the
 * manager first, because the panel methods bind buttons and Return keys to its Click methods and
 * store their input fields in it. Each panel method returns its root object, which Build also
 * hands to the manager. Only the loading cover is hidden here; which panel shows is decided by the
 * manager's Start. Section, Note and Field give the panels their common look.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "account": a back bar, the secured panel (the linked address) or the unsecured one with its three sections
/// (register, sign in, reset), and the cover that shows while an operation runs. Passwords show masked.
/// </summary>
[ExtraScene]
public sealed class AccountScene : SceneBuilder
{
    /// <summary>
    /// Object names set on the buttons as they are built. Keep them distinct, or a lookup by name
    /// becomes ambiguous.
    /// </summary>
    public const string BackButton = "ButtonBack";
    public const string RegisterButton = "ButtonRegister";
    public const string SignInButton = "ButtonSignIn";
    public const string ForgotButton = "ButtonForgotPassword";
    public const string ResetButton = "ButtonResetPassword";
    public const string CancelResetButton = "ButtonCancelReset";
    public const string ToExistingButton = "ButtonSwitchToExisting";
    public const string ToRegisterButton = "ButtonSwitchToRegister";
    public const string MenuButton = "ButtonMenu";

    // Centred a little above the middle, clear of the toasts along the bottom.
    private static readonly Vector2 _at = new(0, 30);
    /// <summary>
    /// Panel sizes are fixed rather than fitted to the contents, so a new row needs a greater
    /// height here: three fields take 480, two take 420 and one takes 320.
    /// </summary>
    public static readonly Vector2 RegisterSize = new(600, 480);
    public static readonly Vector2 SignInSize = new(600, 420);
    public static readonly Vector2 ResetSize = new(600, 320);
    public static readonly Vector2 SecuredSize = new(600, 330);
    private const float FieldHeight = 48;

    public override string Name => SceneNames.Account;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Ui();
        ShellEntry.Ensure();
        var ui = stage.ui!;
        // The manager's Start reads the fields assigned below, so Build must have filled them in
        // before Start runs.
        var m = new GameObject("Account").AddComponent<UserAccountSceneManager>();

        var screen = UIFactory.Stretched("AccountScreen", ui);
        // With 24 on the left and a width of 1232, the bar leaves the same 24 on the right of a
        // 1280-wide canvas.
        var bar = UILayout.Row(screen, 20, name: "Bar").Place(UILayout.TopLeft, new Vector2(24, -20), new Vector2(1232, 56));
        UILayout.Button(bar, "Back", m.ClickBack, UIStyle.PanelLight, width: 140).name = BackButton;
        UILayout.Label(bar, "Your account", UIStyle.TitleSize);

        // Parent of the three sections: hiding it hides whichever is open, and a section shows
        // only while this root is active too. The secured panel hangs from the screen instead, so
        // it can show while this root is off.
        var unsecured = UIFactory.Stretched("rootUnsecured", screen);
        m.rootUnsecured = unsecured.gameObject;
        m.sectionNew = Register(unsecured, m);
        m.sectionExisting = SignIn(unsecured, m);
        m.sectionForgot = Forgot(unsecured, m);
        m.rootSecured = Secured(screen, m);

        var hint = UILayout.Label(screen, "Escape: back", UIStyle.FontSize - 4, UIStyle.TextDim);
        hint.rectTransform.Place(UILayout.BottomLeft, new Vector2(24, 14), new Vector2(300, 28));

        // Last, so it covers the screen and takes every click while it shows.
        var cover = Backdrop.Create(screen, "rootLoading", Backdrop.Deep);
        UIFactory.Label(cover, "Please wait...", UIStyle.TitleSize, TextAnchor.MiddleCenter);
        // Hidden until an operation starts. Its active state is also what the manager's IsLoading
        // reads, so showing it for another purpose would block the form actions.
        cover.gameObject.SetActive(false);
        m.rootLoading = cover.gameObject;

        // Escape reaches the manager through the panel stack's onBackAtRoot event; the manager has
        // no key check of its own.
        var panels = ui.gameObject.AddComponent<PanelStack>();
        panels.root = screen.gameObject;
        panels.backPressed = static () => Input.GetButtonDown(GameActions.Escape);
        panels.onBackAtRoot.AddListener(m.OnEscape);
    }

    /// <summary>
    /// Fills the manager's three registration inputs and returns the panel, which the manager
    /// switches on and off as sectionNew. The placeholder repeats the limit held in
    /// UserAccountSceneManager.MinPasswordLength, so change both together.
    /// </summary>
    private static GameObject Register(Transform parent, UserAccountSceneManager m)
    {
        var panel = Section(parent, "Secure your rides", "sectionNew", RegisterSize);
        Note(panel, "Link an e-mail address to keep your rides and wallet, and to sign in to them on another device.");
        m.inEmailNew = Field(panel, "inEmailNew", "E-mail address", password: false);
        m.inPassword1 = Field(panel, "inPassword1", "Password (at least 4 characters)", password: true);
        m.inPassword2 = Field(panel, "inPassword2", "Repeat the password", password: true);
        // Return in a section's last field does what its main button does.
        m.inPassword2.onSubmit.AddListener(_ => m.ClickRegister());
        // Takes up the height left over, which keeps the buttons at the bottom of the fixed-size
        // panel.
        UILayout.Flexible(panel);
        UILayout.Button(panel, "Register", m.ClickRegister).name = RegisterButton;
        var other = UILayout.Row(panel, 12, name: "Other").Prefer(height: UIStyle.ControlHeight);
        UILayout.Label(other, "Secured on another device?", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Button(other, "Sign in", m.ClickSwitchToExisting, UIStyle.PanelLight, width: 160).name = ToExistingButton;
        return panel.gameObject;
    }

    /// <summary>
    /// Same layout as Register, with two inputs. The password placeholder names no minimum, as
    /// ClickSignIn does not check the length.
    /// </summary>
    private static GameObject SignIn(Transform parent, UserAccountSceneManager m)
    {
        var panel = Section(parent, "Sign in", "sectionExisting", SignInSize);
        Note(panel, "Sign in to a secured account: its rides and wallet come to this device.");
        m.inEmailSignIn = Field(panel, "inEmailSignIn", "E-mail address", password: false);
        m.inPasswordSignIn = Field(panel, "inPasswordSignIn", "Password", password: true);
        m.inPasswordSignIn.onSubmit.AddListener(_ => m.ClickSignIn());
        UILayout.Flexible(panel);
        UILayout.Button(panel, "Sign in", m.ClickSignIn).name = SignInButton;
        var other = UILayout.Row(panel, 12, name: "Other").Prefer(height: UIStyle.ControlHeight);
        UILayout.Button(other, "Forgot password?", m.ClickForgotPassword, UIStyle.PanelLight).name = ForgotButton;
        UILayout.Button(other, "New account", m.ClickSwitchToRegister, UIStyle.PanelLight).name = ToRegisterButton;
        return panel.gameObject;
    }

    private static GameObject Forgot(Transform parent, UserAccountSceneManager m)
    {
        var panel = Section(parent, "Reset password", "sectionForgot", ResetSize);
        Note(panel, "We send a reset code to the address of your account.");
        // May already hold an address when the section opens: ClickForgotPassword copies over the
        // one typed for sign-in.
        m.inEmailForgot = Field(panel, "inEmailForgot", "E-mail address", password: false);
        m.inEmailForgot.onSubmit.AddListener(_ => m.ClickResetPassword());
        UILayout.Flexible(panel);
        var buttons = UILayout.Row(panel, 12, name: "Buttons").Prefer(height: UIStyle.ControlHeight);
        UILayout.Button(buttons, "Cancel", m.ClickCancelResetPassword, UIStyle.PanelLight).name = CancelResetButton;
        UILayout.Button(buttons, "Send", m.ClickResetPassword).name = ResetButton;
        return panel.gameObject;
    }

    private static GameObject Secured(Transform parent, UserAccountSceneManager m)
    {
        var panel = Section(parent, "Account secured", "rootSecured", SecuredSize);
        UILayout.Label(panel, "Your rides and wallet are linked to", UIStyle.FontSize - 2, UIStyle.TextDim);
        // Left empty here; the manager's Start writes the linked address into it.
        m.txtEmailSecured = UILayout.Label(panel, "", UIStyle.FontSize + 4);
        m.txtEmailSecured.name = "txtEmailSecured";
        Note(panel, "Sign in with this address on another device to take them along.");
        UILayout.Flexible(panel);
        UILayout.Button(panel, "Back to the menu", m.ClickBack).name = MenuButton;
        return panel.gameObject;
    }

    /// <summary>
    /// Puts every panel at the same centred spot, so they would overlap if two were active.
    /// SwitchToSection keeps them exclusive.
    /// </summary>
    private static RectTransform Section(Transform parent, string title, string name, Vector2 size) =>
        UILayout.TitledPanel(parent, title, 14, accent: UIStyle.Warm, name: name).Place(UILayout.Centre, _at, size);

    /// <summary>
    /// Reserves the height of two lines at the smaller font size; a text that wraps to a third line
    /// needs more.
    /// </summary>
    private static void Note(Transform panel, string text) =>
        UILayout.Label(panel, text, UIStyle.FontSize - 2, UIStyle.TextDim, TextAnchor.UpperLeft, UILayout.LineHeight(UIStyle.FontSize - 2) * 2);

    private static InputField Field(Transform panel, string name, string placeholder, bool password)
    {
        // The width of 0 is left for the panel's layout to set. The height is given here and again
        // as the preferred height, so that the layout keeps it.
        var field = UIFactory.InputField(panel, placeholder, UILayout.TopLeft, Vector2.zero, new Vector2(0, FieldHeight));
        field.name = name;
        field.rectTransform.Prefer(height: FieldHeight);
        // The backend's own limits.
        field.characterLimit = password ? 256 : 254;
        field.contentType = password ? InputField.ContentType.Password : InputField.ContentType.EmailAddress;
        return field;
    }
}
