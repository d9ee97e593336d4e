using Coaster.Engine.UI;
namespace Coaster.Engine.Demo;

/// <summary>Every widget over a small lit 3D scene: buttons, a slider driving the sun, a toggle, a 50-tile list, an input field, a world-space sign and a toast.</summary>
[ExtraScene]
public sealed class UiDemoScene : SceneBuilder
{
    public const string SceneName = DemoScenes.UiDemo;

    public override string Name => SceneName;

    public override void Build() => UiDemoBuilder.Build(tiles: 50, extraWidgets: 0, extraMeshes: 0);
}
