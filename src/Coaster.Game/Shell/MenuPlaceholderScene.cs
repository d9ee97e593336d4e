using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.VrInput;

namespace Coaster.Game.Shell;

/// <summary>"menu" until the real scene exists: it names itself, opens the builder on a new ride, and Back asks whether to quit.</summary>
[ExtraScene]
public sealed class MenuPlaceholderScene : SceneBuilder
{
    public override string Name => SceneNames.Menu;

    public override void Build()
    {
        var stage = ShellPlaceholder.Build(Name, "Menu", leaveVr: false);
        // The flat menu: its viewer turns VR off, as the way out of VR expects.
        stage.camera.gameObject.AddComponent<UniversalVRViewer>().startMode = StartMode.Off;
        new GameObject("Back").AddComponent<MenuPlaceholderBack>();
        var hint = UILayout.Label(stage.ui!, "Escape: quit", UIStyle.FontSize - 4, UIStyle.TextDim);
        hint.rectTransform.Place(UILayout.BottomLeft, new Vector2(16, 12), new Vector2(240, 28));
    }
}
