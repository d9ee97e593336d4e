using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.VrInput;

/// <summary>
/// The VR demo's world-space menu: three buttons selected by the UI module's gaze dwell (a fill
/// ring and a frame while looked at), one dwell button of its own, menu selection for the flat
/// screen, and a status line naming the button selected last.
/// </summary>
public static class VrDemoMenu
{
    public const string StatusName = "Menu Status";
    public static readonly string[] GazeButtons = { "Left", "Centre", "Right" };
    public const string AutoButton = "Auto";
    /// <summary>Canvas units per metre: the menu is 2.4 m wide.</summary>
    public const float Scale = 0.004f;
    public static readonly Color FillColor = new(1f, 0.85f, 0.2f, 1f);

    public static Canvas Build(Vector3 position)
    {
        var canvas = UIFactory.Canvas("VR Menu", RenderMode.WorldSpace);
        canvas.transform.position = position;
        canvas.transform.localScale = Vector3.one * Scale;
        RectTransform.Of(canvas.gameObject).sizeDelta = new Vector2(600, 300);

        var status = UIFactory.Label(canvas.transform, "Look at a button", 24, TextAnchor.MiddleCenter, Color.white);
        status.gameObject.name = StatusName;
        var statusRect = RectTransform.Of(status.gameObject);
        statusRect.anchorMin = statusRect.anchorMax = new Vector2(0.5f, 0.5f);
        statusRect.anchoredPosition = new Vector2(0, 110);
        statusRect.sizeDelta = new Vector2(560, 40);

        Button? first = null;
        for (int i = 0; i < GazeButtons.Length; i++)
        {
            string name = GazeButtons[i];
            var button = UIFactory.Button(canvas.transform, name, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 190, 0), new Vector2(170, 90), () => status.text = "Selected: " + name);
            button.gameObject.name = name;
            first ??= button;
            var frame = UIFactory.Panel(button.transform, "Looked At", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(182, 102), new Color(1f, 1f, 1f, 0.35f));
            frame.raycastTarget = false;
            frame.transform.SetAsFirstSibling();
            var ring = UIFactory.Panel(button.transform, "Fill Ring", new Vector2(1f, 1f), new Vector2(-18, -18), new Vector2(24, 24), FillColor);
            ring.raycastTarget = false;
            ring.type = Image.Type.Filled;
            ring.fillMethod = Image.FillMethod.Radial360;
            var gaze = button.gameObject.AddComponent<GazeInteraction>();
            gaze.imgGazeFill = ring;
            gaze.activeOnGaze = frame.gameObject;
        }

        var auto = UIFactory.Button(canvas.transform, AutoButton, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(170, 60), () => status.text = "Selected: " + AutoButton);
        auto.gameObject.name = AutoButton;
        var bar = UIFactory.Panel(auto.transform, "Dwell", new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(150, 6), FillColor);
        bar.raycastTarget = false;
        bar.type = Image.Type.Filled;
        bar.fillAmount = 0f;
        auto.gameObject.AddComponent<GazeAutoSelect>().imgGazer = bar;

        var select = canvas.gameObject.AddComponent<EasyUiSelect>();
        select.firstSelected = first!.gameObject;
        select.conditionalHighlight = true;
        return canvas;
    }
}
