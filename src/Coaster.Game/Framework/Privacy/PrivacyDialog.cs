using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>
/// The consent dialog built by code: a manager with the topics "basic" (required) and
/// "personalads" (optional), their texts, the quick panel and the detailed panel with one row per topic.
/// </summary>
public static class PrivacyDialog
{
    /// <summary>Settings variable with the address of the privacy policy.</summary>
    public const string VarPolicyUrl = "qv_privacy_url";
    public const string DefaultPolicyUrl = "https://coaster.example.invalid/privacy";

    /// <summary>Builds the dialog; its panels open on <paramref name="panels"/>, the scene's stack, or on a stack of its own.</summary>
    public static PrivacyConsentManager Build(Transform? parent = null, PanelStack? panels = null)
    {
        var canvas = UIFactory.Canvas("PrivacyConsent", RenderMode.ScreenSpaceOverlay, 200);
        if (parent != null) canvas.transform.SetParent(parent, false);
        var manager = canvas.gameObject.AddComponent<PrivacyConsentManager>();
        manager.consentTopics = new[]
        {
            new ConsentTopic
            {
                topicId = qvPrivacy.TOPIC_BASIC, required = true, title = "Basic",
                description = "Required: we keep your rides, park and progress on our servers and count crashes so the game works.",
            },
            new ConsentTopic
            {
                topicId = qvPrivacy.TOPIC_PERSONALADS, required = false, title = "Personal ads",
                description = "Optional: ads may be chosen by what you like. Without it you still see ads, just not personal ones.",
            },
        };
        manager.fontSize = 18;
        manager.background = UIStyle.panel;
        // The game's mark over the welcome, as the loading screen shows it.
        if (Resources.Load<Texture2D>("channels/rollercoaster1") is { } mark)
            manager.logo = Sprite.Create(mark, new Rect(0, 0, mark.width, mark.height), new Vector2(0.5f, 0.5f));
        manager.textQuickConsent = "Welcome to Coaster! To build and share rides we need your consent to how we use your data.";
        manager.textQuickWithdraw = "You can change your answers at any time in the settings, or press C for the details.";
        manager.textDetailedContactUs = "Questions? Write to privacy@coaster.example.invalid";
        manager.textAgree = "I agree";
        manager.textOK = "OK";
        // Read at start: the framework may not be up while a scene is being built.
        manager.privacyURL = DefaultPolicyUrl;
        manager.privacyURLVariable = VarPolicyUrl;

        var dialog = UIFactory.Stretched("Dialog", canvas.transform);
        var impl = dialog.gameObject.AddComponent<PrivacyConsentUIImpl>();
        // Without the scene's stack the dialog keeps its own, whose first panel is this empty one.
        if (panels == null)
        {
            panels = canvas.gameObject.AddComponent<PanelStack>();
            panels.root = dialog.gameObject;
            // The dialog answers the Escape key itself, as its manager does without a stack.
            panels.backPressed = static () => Input.GetButtonDown(GameActions.Escape);
        }
        impl.panels = panels;
        BuildQuick(impl, canvas.transform);
        BuildDetail(impl, canvas.transform, rows: 2);
        return manager;
    }

    private static void BuildQuick(PrivacyConsentUIImpl impl, Transform canvas)
    {
        var (root, panel) = Card(canvas, "Quick", new Vector2(720, 440));
        impl.rootQuick = root;
        impl.imgQuickBackground = panel;
        var column = UILayout.Column(panel.transform, 0, new RectOffset(40, 40, 20, 20));
        // The logo keeps its room when there is none, so the texts stay where they are.
        var logoRoom = UIFactory.Element("LogoRoom", column, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: 64);
        var logo = UIFactory.Panel(logoRoom, "Logo", UILayout.Centre, Vector2.zero, new Vector2(64, 64), Color.white);
        logo.sprite = UIStyle.disc;
        impl.imgQuickLogo = logo;
        UILayout.Space(column, 12);
        impl.txtQuickTop = Text(column, "Top", 110);
        UILayout.Space(column, 16);

        var buttons = UILayout.Row(column, 40, align: TextAnchor.MiddleCenter, name: "Buttons").Prefer(height: 56);
        impl.butAgree = Named(UILayout.Button(buttons, "I agree", null, UIStyle.Accent, 220, 56), "I agree");
        impl.txtQuickAgree = impl.butAgree.GetComponentInChildren<Text>();
        var mark = UIFactory.Panel(impl.butAgree.transform, "Accept", UILayout.Left, new Vector2(14, 0), new Vector2(26, 26), Color.white);
        mark.sprite = UIStyle.disc;
        mark.raycastTarget = false;
        impl.imgAccept = mark;
        impl.butAgree.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickQuickAgree));
        impl.butOK = Named(UILayout.Button(buttons, "OK", null, null, 220, 56), "OK");
        impl.txtQuickOK = impl.butOK.GetComponentInChildren<Text>();
        impl.butOK.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickQuickOK));

        UILayout.Space(column, 18);
        impl.txtQuickBottom = Text(column, "Bottom", 60);
        impl.txtQuickBottom.color = UIStyle.TextDim;
        UILayout.Space(column, 24);
        var links = UILayout.Row(column, 0, align: TextAnchor.MiddleCenter, name: "Links").Prefer(height: 40);
        impl.txtQuickPrivacy = PolicyLink(links, impl);
        impl.txtQuickPrivacy.color = UIStyle.AccentHighlight;
    }

    private static void BuildDetail(PrivacyConsentUIImpl impl, Transform canvas, int rows)
    {
        var (root, panel) = Card(canvas, "Detail", new Vector2(820, 520));
        impl.rootDetail = root;
        impl.imgDetailedBackground = panel;
        var column = UILayout.Column(panel.transform, 0, new RectOffset(30, 30, 30, 24));
        impl.rootTopics = new GameObject[rows];
        for (int i = 0; i < rows; i++)
        {
            if (i > 0) UILayout.Space(column, 20);
            var row = UIFactory.Element("row " + i, column, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: 110);
            // The row's parts are found by name right under its first child.
            var inner = UILayout.Row(row, 20, name: "content");
            inner.GetComponent<HorizontalLayoutGroup>()!.childForceExpandHeight = false;
            var toggle = Named(UILayout.Button(inner, "", null, null, 56, 56), "@@buttonagree@@");
            int index = i;
            toggle.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickConsentTopic), index);
            // Over the toggle's left half, outside the row's layout.
            var mark = UIFactory.Panel(inner, "@@img-agree@@", UILayout.Left, new Vector2(14, 0), new Vector2(28, 28), Color.white);
            mark.rectTransform.pivot = UILayout.Centre;
            mark.sprite = UIStyle.disc;
            mark.raycastTarget = false;
            mark.Prefer().GetComponent<LayoutElement>()!.ignoreLayout = true;
            var text = Text(inner, "@@text@@", 100);
            text.alignment = TextAnchor.MiddleLeft;
            text.Prefer(680, flexibleWidth: 0);
            impl.rootTopics[i] = row.gameObject;
        }
        UILayout.Flexible(column);
        impl.txtDetailedQuestions = Text(column, "Questions", 40);
        UILayout.Space(column, 16);
        var buttons = UILayout.Row(column, 0, name: "Buttons").Prefer(height: 56);
        buttons.GetComponent<HorizontalLayoutGroup>()!.childForceExpandHeight = false;
        UILayout.Space(buttons, 120);
        // The link sits a little lower than the button's middle.
        var link = UIFactory.Element("Link", buttons, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(240, 56);
        impl.txtDetailedPrivacy = PolicyLink(UILayout.Column(link, 0, new RectOffset(0, 0, 10, 6)), impl);
        UILayout.Space(buttons, 40);
        var ok = Named(UILayout.Button(buttons, "OK", null, null, 200, 56), "OK");
        impl.txtDetailedOK = ok.GetComponentInChildren<Text>();
        ok.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickConfirm));
        UILayout.Flexible(buttons);
    }

    /// <summary>The dimmed screen under a dialog panel.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);

    // A panel over a shade of the whole screen: both drawn at full strength, so the menu under it
    // reads as dimmed and none of its text shows through the dialog's.
    private static (GameObject root, Image panel) Card(Transform canvas, string name, Vector2 size)
    {
        var shade = UIFactory.Stretched(name, canvas).gameObject.AddComponent<Image>();
        shade.color = Shade;
        // Only a look: the stack already keeps what lies under the dialog out of reach.
        shade.raycastTarget = false;
        return (shade.gameObject, UIFactory.Panel(shade.transform, "Panel", UILayout.Centre, Vector2.zero, size, UIStyle.PanelColor with { a = 1f }));
    }

    // A text link: a see-through button.
    private static Text PolicyLink(Transform row, PrivacyConsentUIImpl impl)
    {
        var policy = Named(UILayout.Button(row, "Privacy policy", null, Color.clear, 240, 40), "Privacy policy");
        policy.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickPolicy));
        return policy.GetComponentInChildren<Text>()!;
    }

    private static Text Text(Transform parent, string name, float height)
    {
        var t = UILayout.Label(parent, "", UIStyle.FontSize, UIStyle.TextColor, TextAnchor.MiddleCenter, height);
        t.name = name;
        return t;
    }

    private static Button Named(Button b, string name)
    {
        b.name = name;
        return b;
    }
}
