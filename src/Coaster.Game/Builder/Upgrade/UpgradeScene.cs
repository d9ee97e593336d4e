using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.VrInput;

namespace Coaster.Game.Builder;

/// <summary>"wux_upgrade": the notice for a ride that needs newer content than this build has, and its manager.</summary>
[ExtraScene]
public sealed class UpgradeScene : SceneBuilder
{
    public const string Notice = "This ride needs a newer version of Coaster.";

    public override string Name => SceneNames.WuxUpgrade;

    public override void Build()
    {
        var stage = SceneStage.Create(new Color(0.06f, 0.07f, 0.11f)).Sun().Ui();
        // The builder may have been left in VR; the notice keeps whatever view the player had.
        var viewer = stage.camera.gameObject.AddComponent<UniversalVRViewer>();
        viewer.startMode = StartMode.KeepCurrent;
        viewer.defaultReticle = GazeReticle.Create(stage.camera.transform);

        var card = UIFactory.Element("Card", stage.ui!, UILayout.Centre, Vector2.zero, Vector2.zero)
            .Place(UILayout.Centre, Vector2.zero, new Vector2(720, 190));
        var panel = UILayout.TitledPanel(card, "Update needed", color: UIStyle.PanelColor, accent: UIStyle.Warm, name: "Notice");
        UILayout.Label(panel, Notice, UIStyle.FontSize + 4).name = "Message";
        UILayout.Label(panel, "Update Coaster to ride it. Back to the menu in a moment.", color: UIStyle.TextDim);

        new GameObject("Upgrade").AddComponent<UpgradeSceneManager>();
    }
}
