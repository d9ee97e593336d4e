/*
 * Assembles a stage with its canvas, the entry object and a panel whose one button calls the
 * opener, then hands the stage back to the caller.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>The menus until they exist: a panel naming the scene and one button that opens the builder on a new ride.</summary>
public static class ShellPlaceholder
{
    public const string OpenBuilderButton = "OpenBuilder";

    public static SceneStage Build(string sceneName, string title, bool leaveVr)
    {
        var stage = SceneStage.Create(new Color(0.09f, 0.12f, 0.2f)).Sun().Ui();
        stage.ui!.gameObject.AddComponent<StereoCanvas>();
        ShellEntry.Ensure();
        // Made before the panel because the button below binds to this instance's OpenBuilder
        // method.
        var opener = new GameObject("Placeholder").AddComponent<PlaceholderBuilderOpener>();
        opener.leaveVr = leaveVr;

        var panel = UILayout.TitledPanel(stage.ui!, title, accent: new Color(0.95f, 0.7f, 0.2f), name: "PlaceholderPanel");
        panel.Place(UILayout.Centre, Vector2.zero, new Vector2(520, 260));
        UILayout.Label(panel, $"scene \"{sceneName}\" (placeholder)", UIStyle.FontSize - 2, new Color(0.7f, 0.75f, 0.85f));
        UILayout.Flexible(panel);
        // Named by the constant rather than the caption, so a lookup by name survives a change of
        // wording.
        UILayout.Button(panel, "Build a coaster", opener.OpenBuilder).name = OpenBuilderButton;
        return stage;
    }
}
