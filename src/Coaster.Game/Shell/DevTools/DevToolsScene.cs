/*
 * Lays out a log view with a row of buttons, and a read-out overlay in the top right corner. A
 * button calls DevToolsButtons, which writes to the engine's log; the log component hears the
 * message and appends it to the field, so buttons and field know nothing of each other. The
 * overlay's read-outs refresh themselves, while TestManager on the tools object switches the
 * overlay on and off.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell.DevTools;

/// <summary>
/// The developers' tools, reached only by name: the game's log in a read-only field, buttons that log each level and
/// a burst, and an overlay (scene, frame rate, data folder) that every tap or click shows or hides.
/// </summary>
[ExtraScene]
public sealed class DevToolsScene : SceneBuilder
{
    public const string LogField = "LogField";
    public const string Overlay = "Overlay";
    public const string InfoButton = "LogInfo";
    public const string WarningButton = "LogWarning";
    public const string ErrorButton = "LogError";
    /// <summary>
    /// The button's label spells out 1,000, so it must follow DevToolsButtons.BurstLines.
    /// </summary>
    public const string BurstButton = "LogBurst";

    private static readonly Color _accent = new(0.55f, 0.85f, 0.45f);
    private static readonly Color _dim = new(0.72f, 0.77f, 0.86f);

    public override string Name => SceneNames.DevTools;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.07f, 0.09f, 0.13f)).Ui();
        var tools = new GameObject("Dev Tools");
        var buttons = tools.AddComponent<DevToolsButtons>();

        var column = UILayout.Column(stage.ui!, 16, new RectOffset(24, 24, 24, 24), name: "Tools");
        var panel = UILayout.TitledPanel(column, "Log", accent: _accent, name: "LogPanel").Prefer(flexibleHeight: 1);
        panel.gameObject.AddComponent<RectMask2D>();
        var field = UIFactory.InputField(panel, "Everything the game logs appears here.", UILayout.TopLeft, Vector2.zero, Vector2.zero);
        field.name = LogField;
        field.Prefer(flexibleWidth: 1, flexibleHeight: 1);
        field.readOnly = true;
        field.lineType = InputField.LineType.MultiLineNewline;
        // The newest lines sit at the bottom; older ones run off the top of the panel.
        field.textComponent!.alignment = TextAnchor.LowerLeft;
        field.textComponent.horizontalOverflow = HorizontalWrapMode.Wrap;
        field.textComponent.verticalOverflow = VerticalWrapMode.Overflow;
        field.textComponent.fontSize = UIStyle.FontSize - 6;
        // With vertical overflow the text draws past the field's own rectangle; this mask cuts it
        // there, so old lines don't cover the panel's title.
        field.gameObject.AddComponent<RectMask2D>();
        // The view keeps 32,000 characters. The first burst's 1,000 lines come to 25,893, so they
        // fit whole, but a second burst pushes out part of the first.
        tools.AddComponent<log>().text = field;

        var row = UILayout.Row(column, 12, name: "Buttons").Prefer(height: UIStyle.ControlHeight);
        (string label, string name, Action click)[] actions =
        [
            ("Log information", InfoButton, buttons.LogInfo),
            ("Log a warning", WarningButton, buttons.LogWarning),
            ("Log an error", ErrorButton, buttons.LogError),
            ("Log 1,000 lines", BurstButton, buttons.LogBurst),
        ];
        foreach (var (label, name, click) in actions) UILayout.Button(row, label, click, width: 220).name = name;
        UILayout.Flexible(row);
        UILayout.Label(column, "A click or tap anywhere shows or hides the overlay.", UIStyle.FontSize - 4, _dim);

        var overlay = UILayout.TitledPanel(stage.ui!, "Overlay", spacing: 6, accent: _accent, name: Overlay);
        overlay.Place(UILayout.TopRight, new Vector2(-24, -24), new Vector2(520, 0)).FitHeight();
        var sceneText = UILayout.Label(overlay, "Scene:", UIStyle.FontSize - 4);
        var fpsText = UILayout.Label(overlay, "", UIStyle.FontSize - 4);
        var dataText = UILayout.Label(overlay, "Data:", UIStyle.FontSize - 4, _dim);
        // DevToolsOverlay.Fit shortens the path by measuring it against this label's width, so the
        // text must stay on one line and not wrap.
        dataText.horizontalOverflow = HorizontalWrapMode.Overflow;
        var readouts = overlay.gameObject.AddComponent<DevToolsOverlay>();
        (readouts.sceneText, readouts.dataText) = (sceneText, dataText);
        var fps = overlay.gameObject.AddComponent<FPSDisplay>();
        fps.txtFps = fpsText;
        fps.formatedString = "Frame rate: {value} FPS";

        // The toggle sits on the tools object because it must keep updating while the overlay is
        // inactive; on the overlay itself, the first hide would be final. It reads the pointer
        // directly, so pressing a log button toggles the overlay too.
        tools.AddComponent<TestManager>().rootToggle = overlay.gameObject;
    }
}
