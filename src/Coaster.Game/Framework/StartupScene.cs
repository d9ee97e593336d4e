/*
 * Builds the first scene's object tree in code: a camera with a solid background, then the entry
 * object, with an inactive attribution child and the start dialog under it. The entry object comes
 * before those two because both are parented to it. BuildDialog also fills the references through
 * which StartupUI later sets texts, swaps colours and shows or hides parts.
 */
using Coaster.Engine;
using Coaster.Game.Framework.Platform;

namespace Coaster.Game.Framework;

/// <summary>
/// The first scene: the entry object with its attribution child and the start dialog. The
/// dialog's panels are plain objects with text labels until it gets real widgets.
/// </summary>
[BuildScene(0)]
public sealed class StartupScene : SceneBuilder
{
    public const string SceneName = "startup";
    public const string StartSceneName = "fetch-content";

    public override string Name => SceneName;

    public override void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.08f, 0.1f, 0.16f);

        var root = new GameObject("[quorvex]");
        var api = root.AddComponent<QvApi>();
        api.startScene = StartSceneName;
        api.showLoadingUI = true;

        // Switched off before its component is added, so AttributionConfiguration is attached to
        // an object that is already inactive.
        var attribution = new GameObject(QvApi.AttributionChildName);
        attribution.transform.SetParent(root.transform, false);
        attribution.SetActive(false);
        attribution.AddComponent<AttributionConfiguration>();

        BuildDialog(root.transform);
    }

    private static void BuildDialog(Transform parent)
    {
        var dialogObject = Child(parent, "StartupUI");
        var dialog = dialogObject.AddComponent<StartupUI>();
        var canvas = Child(dialogObject.transform, "Canvas");
        dialog.canvas = canvas;
        // Separate from the canvas because Close with a delay destroys this object without
        // waiting, while the rest of the dialog stays until the delay has passed.
        dialog.eventSystem = Child(dialogObject.transform, "EventSystem");

        // Sits beside Message, not inside it: after OK, Confirm hides msgRoot and may show this
        // one.
        dialog.loadingRoot = Child(canvas.transform, "@@loading@@");
        Label(dialog.loadingRoot, "Loading...", new Vector2(80, 620), 26, Color.white);

        var msg = Child(canvas.transform, "Message");
        dialog.msgRoot = msg;
        // Empty until TryActivateMessage puts in the text and font size from the settings.
        dialog.uiTxtMsg = Label(Child(msg.transform, "Text"), "", new Vector2(80, 160), 14, Color.white);

        dialog.buttonOK = Child(msg.transform, "ButtonOK");
        // Both image colours need a value: the "update" style swaps them, and skips that if either
        // is null.
        dialog.buttonOKImage = new Color(0.2f, 0.6f, 0.3f);
        dialog.uiTxtOK = Label(Child(dialog.buttonOK.transform, "Label"), "OK", new Vector2(80, 460), 30, Color.white);

        dialog.buttonMore = Child(msg.transform, "ButtonMore");
        dialog.buttonMoreImage = new Color(0.85f, 0.85f, 0.85f);
        dialog.uiTxtMore = Label(Child(dialog.buttonMore.transform, "Label"), "privacy policy", new Vector2(320, 460), 30, new Color(0.7f, 0.8f, 1f));

        Label(Child(msg.transform, "Hint"), "Enter: confirm   Tab: switch button   Esc: quit", new Vector2(80, 540), 18, Color.gray);
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static TextLabel Label(GameObject go, string text, Vector2 at, int size, Color color)
    {
        var label = go.AddComponent<TextLabel>();
        label.text = text;
        label.screenPosition = at;
        label.fontSize = size;
        label.color = color;
        return label;
    }
}
