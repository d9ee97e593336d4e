using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Coaster.Game.VrInput;

namespace Coaster.Game.Composition;

/// <summary>
/// The first scene: the entry object with its attribution child and the start dialog, whose
/// canvas holds the loading indicator and the message panel with its two buttons.
/// </summary>
[BuildScene(0)]
public sealed class StartupScene : SceneBuilder
{
    public const string SceneName = SceneNames.Startup;
    public const string StartSceneName = SceneNames.FetchContent;

    // The dialog's layout at the 1280x720 reference size (canvas units, origin bottom-left).
    public static readonly Vector2 PanelSize = new(720, 400);
    public static readonly Vector2 ButtonOKSize = new(200, 52);
    public static readonly Vector2 ButtonMoreSize = new(240, 52);
    private const int Margin = 36;

    public static readonly Color PanelColor = UIStyle.PanelColor with { a = 1f };
    public static readonly Color ButtonOKColor = UIStyle.Accent;
    public static readonly Color ButtonMoreColor = UIStyle.PanelLight;
    public static readonly Color LinkTextColor = new(0.58f, 0.77f, 1f, 1f);

    /// <summary>Where the confirm button lies on a 1280x720 canvas.</summary>
    public static Rect ButtonOKRect => At(new Vector2(PanelSize.x / 2 - Margin - ButtonOKSize.x, -PanelSize.y / 2 + Margin), ButtonOKSize);

    /// <summary>Where the link button lies on a 1280x720 canvas.</summary>
    public static Rect ButtonMoreRect => At(new Vector2(-PanelSize.x / 2 + Margin, -PanelSize.y / 2 + Margin), ButtonMoreSize);

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.08f, 0.1f, 0.16f));
        // The start dialog's VR placement goes in front of it.
        stage.camera.gameObject.AddComponent<UniversalVRViewer>().startMode = StartMode.KeepCurrent;

        // The input-mapping package's manager; it lives across loads like the entry object.
        new GameObject(VrDemoScene.InputMappingObjectName).AddComponent<Coaster.Engine.InputMapping.InputManager>();

        var root = new GameObject("[quorvex]");
        var api = root.AddComponent<QvApi>();
        api.startScene = StartSceneName;
        api.showLoadingUI = true;
        // The name filter lives as long as the entry object, so every scene's names pass it.
        root.AddComponent<BadWordManager>();

        var attribution = new GameObject(QvApi.AttributionChildName);
        attribution.transform.SetParent(root.transform, false);
        attribution.SetActive(false);
        attribution.AddComponent<AttributionConfiguration>();

        root.AddComponent<Shell.PushMessageHandler>();
        api.dialog = BuildDialog(root.transform);
    }

    private static StartupUI BuildDialog(Transform parent)
    {
        var dialogObject = new GameObject("StartupUI");
        dialogObject.transform.SetParent(parent, false);
        var dialog = dialogObject.AddComponent<StartupUI>();

        var canvas = UIFactory.Canvas("Canvas", RenderMode.ScreenSpaceOverlay, sortingOrder: 100);
        canvas.transform.SetParent(dialogObject.transform, false);
        // The size it takes when it turns world-space for VR.
        RectTransform.Of(canvas.gameObject).sizeDelta = new Vector2(1280, 720);
        dialog.canvas = canvas;

        var events = UIFactory.EventSystem();
        events.transform.SetParent(dialogObject.transform, false);
        // The framework's own module drives the dialog until start-up finds no mapped input.
        events.GetComponent<StandaloneInputModule>()!.enabled = false;
        dialog.eventSystem = events;

        dialog.loadingRoot = BuildLoading(canvas.transform);
        BuildMessage(canvas.transform, dialog);
        return dialog;
    }

    private static GameObject BuildLoading(Transform canvas)
    {
        // In the middle, under the message panel, which covers it while the message shows.
        var pill = UIFactory.Panel(canvas, "@@loading@@", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(220, 52));
        pill.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        pill.raycastTarget = false;
        var label = UIFactory.Label(pill.transform, "Loading", 22, TextAnchor.MiddleLeft, UIStyle.TextDim);
        label.rectTransform.offsetMin = new Vector2(32, 0);

        var anim = pill.gameObject.AddComponent<Animation>();
        var clip = new AnimationClip("loading") { wrapMode = WrapMode.Loop, unscaledTime = true };
        for (int i = 0; i < 3; i++)
        {
            var dot = UIFactory.Panel(pill.transform, "Dot" + i, new Vector2(0, 0.5f), new Vector2(132 + i * 20, 0), new Vector2(12, 12), UIStyle.Accent);
            dot.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            dot.sprite = UIStyle.disc;
            dot.type = Image.Type.Simple;
            dot.raycastTarget = false;
            // One after another, so the row seems to run left to right.
            float t = i * 0.2f;
            clip.SetCurve("Dot" + i, AnimatedProperty.Alpha,
                new AnimationCurve(new Keyframe(0, 0.3f), new Keyframe(t + 0.01f, 0.3f), new Keyframe(t + 0.15f, 1f), new Keyframe(t + 0.3f, 0.3f), new Keyframe(0.9f, 0.3f)));
        }
        anim.AddClip(clip);
        anim.playAutomatically = true;
        return pill.gameObject;
    }

    private static void BuildMessage(Transform canvas, StartupUI dialog)
    {
        var panel = UILayout.TitledPanel(canvas, "Before you ride", spacing: 20, padding: new RectOffset(Margin, Margin, 28, Margin),
            color: PanelColor, accent: UIStyle.Warm, name: "Message").Place(UILayout.Centre, Vector2.zero, PanelSize);
        dialog.msgRoot = panel.gameObject;

        // The message takes the room between the title and the buttons.
        dialog.uiTxtMsg = UILayout.Label(panel, "", 14, align: TextAnchor.UpperLeft).Prefer(height: 0, flexibleHeight: 1);

        var buttons = UILayout.Row(panel, name: "Buttons");
        dialog.buttonMore = DialogButton(buttons, "ButtonMore", "privacy policy", ButtonMoreSize, ButtonMoreColor, LinkTextColor, dialog, nameof(StartupUI.OnClickMore));
        dialog.uiTxtMore = dialog.buttonMore.GetComponentInChildren<Text>();
        // Keeps OK at the right when the link is hidden.
        UILayout.Flexible(buttons);
        dialog.buttonOK = DialogButton(buttons, "ButtonOK", "OK", ButtonOKSize, ButtonOKColor, UIStyle.TextColor, dialog, nameof(StartupUI.OnClickOK));
        dialog.uiTxtOK = dialog.buttonOK.GetComponentInChildren<Text>();

        // Just below the panel, outside its column.
        var hint = UIFactory.Label(panel, "Enter or click: confirm     Tab or arrows: switch     Esc: quit", 16, TextAnchor.MiddleCenter, UIStyle.TextDim);
        hint.name = "Hint";
        hint.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        hint.rectTransform.offsetMin = new Vector2(0, -44);
        hint.rectTransform.offsetMax = new Vector2(0, -PanelSize.y - 12);
    }

    /// <summary>
    /// A button whose click calls a dialog handler. Behind its face lies a focus ring, which shows
    /// (and pulses with the button) while the button has the focus.
    /// </summary>
    private static Button DialogButton(Transform row, string name, string label, Vector2 size, Color color, Color labelColor, StartupUI dialog, string handler)
    {
        // Centre pivot so the pulse swells from the middle.
        var rt = UIFactory.Element(name, row, UILayout.Centre, Vector2.zero, size).Prefer(size.x, size.y);

        var ring = UIFactory.Panel(rt, "Focus", new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero, UIStyle.TextColor);
        ring.sprite = UIStyle.panelSmall;
        ring.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        ring.rectTransform.Stretch(-4);
        ring.raycastTarget = false;
        ring.enabled = false;

        var face = UIFactory.Panel(rt, "Image", new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero, color);
        face.sprite = UIStyle.panelSmall;
        face.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        face.rectTransform.Stretch();

        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddPersistentCall(dialog, handler);
        var text = UIFactory.Label(rt, label, 22, TextAnchor.MiddleCenter, labelColor);
        text.rectTransform.Stretch(6);

        var anim = rt.gameObject.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("highlight") { wrapMode = WrapMode.Loop, unscaledTime = true }
            .SetCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.6f, 1.04f), new Keyframe(1.2f, 1)))
            .SetCurve("Focus", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 0.9f), new Keyframe(0.6f, 0.3f), new Keyframe(1.2f, 0.9f))));
        anim.enabled = false;
        return button;
    }

    private static Rect At(Vector2 fromPanelCentre, Vector2 size) =>
        new(640 + fromPanelCentre.x, 360 + fromPanelCentre.y, size.x, size.y);
}
