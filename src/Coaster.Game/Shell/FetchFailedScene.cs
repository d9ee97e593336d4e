using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>The failure screen of the start road: what went wrong, what the player can do, and Retry.</summary>
[ExtraScene]
public sealed class FetchFailedScene : SceneBuilder
{
    public const string RetryButton = "Retry";

    public override string Name => SceneNames.FetchFailed;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Ui();
        ShellEntry.Ensure();
        var manager = new GameObject("FetchFailed").AddComponent<FetchFailedManager>();

        var panel = UILayout.TitledPanel(stage.ui!, "Rides not loaded", accent: UIStyle.Warm, name: "FetchFailedPanel")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(560, 0)).FitHeight();
        UILayout.Label(panel, "The list of rides could not be read.", UIStyle.FontSize);
        UILayout.Label(panel, "Check the connection and try again.", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Label(panel, "Escape quits the game.", UIStyle.FontSize - 2, UIStyle.TextDim);
        string code = FetchContent.errorCode;
        var error = UILayout.Label(panel, "Error " + code, UIStyle.FontSize - 4, UIStyle.TextDim);
        error.name = "ErrorCode";
        // Without a code the line takes no room above the button.
        error.gameObject.SetActive(code.Length > 0);
        UILayout.Space(panel, 4);
        UILayout.Button(panel, "Retry", manager.ClickRetry).name = RetryButton;
    }
}
