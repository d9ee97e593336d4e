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

        var column = UILayout.Column(canvas.transform, 0, new RectOffset(20, 20, 20, 20), TextAnchor.UpperCenter);
        var status = UILayout.Label(column, "Look at a button", 24, Color.white, TextAnchor.MiddleCenter, 40);
        status.gameObject.name = StatusName;
        UILayout.Space(column, 45);

        var gazeRow = UILayout.Row(column, 20, align: TextAnchor.MiddleCenter, name: "Gaze Buttons").Prefer(height: 90);
        Button? first = null;
        foreach (var name in GazeButtons)
        {
            var button = UILayout.Button(gazeRow, name, () => status.text = "Selected: " + name, width: 170, height: 90);
            button.gameObject.name = name;
            first ??= button;
            // A frame round the button and a fill ring in its corner, drawn by the button itself.
            var frame = UIFactory.Panel(button.transform, "Looked At", UILayout.Centre, Vector2.zero, new Vector2(182, 102), new Color(1f, 1f, 1f, 0.35f));
            frame.raycastTarget = false;
            frame.transform.SetAsFirstSibling();
            var ring = UIFactory.Panel(button.transform, "Fill Ring", UILayout.TopRight, new Vector2(-18, -18), new Vector2(24, 24), FillColor);
            ring.raycastTarget = false;
            ring.type = Image.Type.Filled;
            ring.fillMethod = Image.FillMethod.Radial360;
            var gaze = button.gameObject.AddComponent<GazeInteraction>();
            gaze.imgGazeFill = ring;
            gaze.activeOnGaze = frame.gameObject;
        }
        UILayout.Space(column, 25);

        var autoRow = UILayout.Row(column, 0, align: TextAnchor.MiddleCenter, name: "Dwell Button").Prefer(height: 60);
        var auto = UILayout.Button(autoRow, AutoButton, () => status.text = "Selected: " + AutoButton, width: 170, height: 60);
        auto.gameObject.name = AutoButton;
        var bar = UIFactory.Panel(auto.transform, "Dwell", UILayout.Bottom, new Vector2(0, 6), new Vector2(150, 6), FillColor);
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
