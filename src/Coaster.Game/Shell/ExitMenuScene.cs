/*
 * Builds the quit question as a centred panel, with two ad holders along the bottom edge. Both
 * edition lines are created, and an EditionBranch later hides the one that doesn't apply. The
 * ExitMenuManager is made before the buttons, because they bind to its methods, and it receives
 * the ad holders so that it can hide them.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>The quit question: a line picked by edition, Exit and Cancel, and the holders of the corner and tile ads.</summary>
[ExtraScene]
public sealed class ExitMenuScene : SceneBuilder
{
    public const string ExitButton = "Exit";
    public const string CancelButton = "Cancel";
    public const string EditionLine = "Ride the new coasters before you go?";
    public const string OtherEditionLine = "Your rides will be waiting for you.";

    public override string Name => SceneNames.ExitMenu;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Ui();
        ShellEntry.Ensure();
        var ui = stage.ui!;

        var panel = UILayout.TitledPanel(ui, "Quit the game?", accent: UIStyle.Warm, name: "ExitPanel")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(560, 0)).FitHeight();
        var line = UILayout.Label(panel, EditionLine, UIStyle.FontSize - 2, UIStyle.TextDim);
        line.name = "EditionLine";
        var otherLine = UILayout.Label(panel, OtherEditionLine, UIStyle.FontSize - 2, UIStyle.TextDim);
        otherLine.name = "OtherEditionLine";
        UILayout.Space(panel, 4);
        var buttons = UILayout.Row(panel, 12, name: "Buttons").Prefer(height: UIStyle.ControlHeight);

        // The ad placements' holders: inert here, hidden with everything in them when ads are off.
        var cornerAd = UILayout.Column(ui, name: "CornerAd").Place(UILayout.BottomRight, new Vector2(-24, 24), new Vector2(160, 90));
        var tileAd = UILayout.Column(ui, name: "TileAd").Place(UILayout.Bottom, new Vector2(0, 24), new Vector2(252, 168));

        var manager = new GameObject("ExitMenu").AddComponent<ExitMenuManager>();
        manager.rootCornerAd = cornerAd.gameObject;
        manager.rootTileAd = tileAd.gameObject;
        // Both buttons have the same flexible width, so they share the row's spare space equally.
        UILayout.Button(buttons, "Exit", manager.ClickExit, UIStyle.PanelLight).Prefer(flexibleWidth: 1).name = ExitButton;
        UILayout.Button(buttons, "Cancel", manager.ClickCancel).Prefer(flexibleWidth: 1).name = CancelButton;

        // The branch fires its events once, in Start, so the listeners have to be added here
        // during the build. With the "WUX2" flag set, OnWUX2 hides otherLine and EditionLine
        // stays; without it, OnNotWUX2 hides line and OtherEditionLine stays.
        var branch = manager.gameObject.AddComponent<EditionBranch>();
        branch.OnWUX2.AddListener(() => otherLine.gameObject.SetActive(false));
        branch.OnNotWUX2.AddListener(() => line.gameObject.SetActive(false));
    }
}
