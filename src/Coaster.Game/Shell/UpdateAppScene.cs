/*
 * Builds the update screen as two centred panels whose buttons are all wired to a single
 * UpdateAppManager. Both panels are built on each visit; the manager's Start then shows one and
 * hides the other by the stored request's required flag. A required update therefore offers no way
 * to skip from its panel.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>The update screen's two panels: required (update only) and recommended (update or skip).</summary>
[ExtraScene]
public sealed class UpdateAppScene : SceneBuilder
{
    public const string UpdateButton = "Update";
    public const string SkipButton = "Skip";

    public override string Name => SceneNames.UpdateApp;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Ui();
        ShellEntry.Ensure();
        // Created before the panels because their buttons bind to its ClickUpdate and ClickSkip
        // methods.
        var manager = new GameObject("UpdateApp").AddComponent<UpdateAppManager>();

        var required = UILayout.TitledPanel(stage.ui!, "Update required", accent: UIStyle.Warm, name: "RootRequired")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(560, 0)).FitHeight();
        UILayout.Label(required, "This version can no longer reach the rides.", UIStyle.FontSize);
        UILayout.Label(required, "Install the update to go on playing.", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Space(required, 4);
        // The recommended panel's button gets this same object name, so a search for it should
        // start from the panel's root.
        UILayout.Button(required, "Update", manager.ClickUpdate).name = UpdateButton;

        var recommended = UILayout.TitledPanel(stage.ui!, "Update available", accent: UIStyle.Accent, name: "RootRecommended")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(560, 0)).FitHeight();
        UILayout.Label(recommended, "A new version of the game is ready.", UIStyle.FontSize);
        UILayout.Label(recommended, "Update now, or skip and play this one.", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Space(recommended, 4);
        var buttons = UILayout.Row(recommended, 12, name: "Buttons").Prefer(height: UIStyle.ControlHeight);
        UILayout.Button(buttons, "Update", manager.ClickUpdate).Prefer(flexibleWidth: 1).name = UpdateButton;
        UILayout.Button(buttons, "Skip", manager.ClickSkip).Prefer(flexibleWidth: 1).name = SkipButton;

        // Start switches these two roots on and off; one left null would be passed over and keep
        // the state it was built in.
        manager.rootRequired = required.gameObject;
        manager.rootRecommended = recommended.gameObject;
    }
}
