using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>A screen reached from the menus that is not built yet: its name and a way back to the menu.</summary>
public abstract class ShellPagePlaceholderScene : SceneBuilder
{
    public const string BackButton = "PageBack";

    protected abstract string Title { get; }

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Ui();
        ShellEntry.Ensure();
        var back = new GameObject("Page").AddComponent<ShellPageBack>();
        var panel = UILayout.TitledPanel(stage.ui!, Title, accent: UIStyle.Warm, name: "PagePanel")
            .Place(UILayout.Centre, Vector2.zero, new Vector2(480, 220));
        UILayout.Label(panel, "Coming soon.", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Flexible(panel);
        UILayout.Button(panel, "Back to the menu", back.ClickBack).name = BackButton;
    }
}
