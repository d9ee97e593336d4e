using Coaster.Engine.UI;
namespace Coaster.Engine.Demo;

/// <summary>The demo loaded up for frame-time figures: about 500 widgets and 200 meshes.</summary>
[ExtraScene]
public sealed class UiBenchScene : SceneBuilder
{
    public const string SceneName = DemoScenes.UiBench;

    public override string Name => SceneName;

    public override void Build() => UiDemoBuilder.Build(tiles: 120, extraWidgets: 300, extraMeshes: 197);
}
