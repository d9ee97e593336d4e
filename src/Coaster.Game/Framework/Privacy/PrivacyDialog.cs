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

    public static PrivacyConsentManager Build(Transform? parent = null)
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
        manager.textQuickConsent = "Welcome to Coaster! To build and share rides we need your consent to how we use your data.";
        manager.textQuickWithdraw = "You can change your answers at any time in the settings, or press C for the details.";
        manager.textDetailedContactUs = "Questions? Write to privacy@coaster.example.invalid";
        manager.textAgree = "I agree";
        manager.textOK = "OK";
        // Read at start: the framework may not be up while a scene is being built.
        manager.privacyURL = DefaultPolicyUrl;
        manager.privacyURLVariable = VarPolicyUrl;

        var impl = UIFactory.Stretched("Dialog", canvas.transform).gameObject.AddComponent<PrivacyConsentUIImpl>();
        BuildQuick(impl, canvas.transform);
        BuildDetail(impl, canvas.transform, rows: 2);
        return manager;
    }

    private static void BuildQuick(PrivacyConsentUIImpl impl, Transform canvas)
    {
        var panel = UIFactory.Panel(canvas, "Quick", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(720, 440));
        impl.rootQuick = panel.gameObject;
        impl.imgQuickBackground = panel;
        var logo = UIFactory.Panel(panel.transform, "Logo", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(64, 64), UIStyle.Warm);
        logo.sprite = UIStyle.disc;
        impl.imgQuickLogo = logo;
        impl.txtQuickTop = Text(panel.transform, "Top", new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(640, 110));
        impl.txtQuickBottom = Text(panel.transform, "Bottom", new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(640, 60));
        impl.txtQuickBottom.color = UIStyle.TextDim;

        impl.butAgree = UIFactory.Button(panel.transform, "I agree", new Vector2(0.5f, 0.5f), new Vector2(-130, -30), new Vector2(220, 56));
        impl.butAgree.image!.color = UIStyle.Accent;
        impl.txtQuickAgree = impl.butAgree.GetComponentInChildren<Text>();
        var mark = UIFactory.Panel(impl.butAgree.transform, "Accept", new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(26, 26), Color.white);
        mark.sprite = UIStyle.disc;
        mark.raycastTarget = false;
        impl.imgAccept = mark;
        impl.butAgree.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickQuickAgree));

        impl.butOK = UIFactory.Button(panel.transform, "OK", new Vector2(0.5f, 0.5f), new Vector2(130, -30), new Vector2(220, 56));
        impl.txtQuickOK = impl.butOK.GetComponentInChildren<Text>();
        impl.butOK.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickQuickOK));

        var policy = UIFactory.Button(panel.transform, "Privacy policy", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(240, 40));
        policy.image!.color = Color.clear;
        impl.txtQuickPrivacy = policy.GetComponentInChildren<Text>();
        impl.txtQuickPrivacy!.color = UIStyle.AccentHighlight;
        policy.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickPolicy));
    }

    private static void BuildDetail(PrivacyConsentUIImpl impl, Transform canvas, int rows)
    {
        var panel = UIFactory.Panel(canvas, "Detail", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(820, 520));
        impl.rootDetail = panel.gameObject;
        impl.imgDetailedBackground = panel;
        impl.rootTopics = new GameObject[rows];
        for (int i = 0; i < rows; i++)
        {
            var row = UIFactory.Element("row " + i, panel.transform, new Vector2(0.5f, 1f), new Vector2(0, -30 - i * 130), new Vector2(760, 110));
            var inner = UIFactory.Stretched("content", row);
            var toggle = UIFactory.Button(inner, "", new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(56, 56));
            toggle.name = "@@buttonagree@@";
            int index = i;
            toggle.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickConsentTopic), index);
            var mark = UIFactory.Panel(toggle.transform, "@@img-agree@@", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(28, 28), Color.white);
            mark.sprite = UIStyle.disc;
            mark.raycastTarget = false;
            // The row's parts are found by name right under its first child.
            mark.transform.SetParent(inner, false);
            mark.rectTransform.anchorMin = mark.rectTransform.anchorMax = new Vector2(0f, 0.5f);
            mark.rectTransform.anchoredPosition = new Vector2(14, 0);
            var text = Text(inner, "@@text@@", new Vector2(0f, 0.5f), new Vector2(76, 0), new Vector2(680, 100));
            text.alignment = TextAnchor.MiddleLeft;
            impl.rootTopics[i] = row.gameObject;
        }
        impl.txtDetailedQuestions = Text(panel.transform, "Questions", new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(760, 40));
        var ok = UIFactory.Button(panel.transform, "OK", new Vector2(0.5f, 0f), new Vector2(120, 24), new Vector2(200, 56));
        impl.txtDetailedOK = ok.GetComponentInChildren<Text>();
        ok.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickConfirm));
        var policy = UIFactory.Button(panel.transform, "Privacy policy", new Vector2(0.5f, 0f), new Vector2(-140, 30), new Vector2(240, 40));
        policy.image!.color = Color.clear;
        impl.txtDetailedPrivacy = policy.GetComponentInChildren<Text>();
        policy.onClick.AddPersistentCall(impl, nameof(PrivacyConsentUIImpl.ClickPolicy));
    }

    private static Text Text(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UIFactory.Element(name, parent, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.alignment = TextAnchor.MiddleCenter;
        t.color = UIStyle.TextColor;
        return t;
    }
}
