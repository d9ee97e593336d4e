using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>The builder on a fixed ride of the player's own (40 pieces, 100 props, "forest"), riding its preview: the builder's frame-time check.</summary>
[ExtraScene]
public sealed class BuilderBenchScene : SceneBuilder
{
    public const string SceneName = SceneNames.BuilderBench;

    public override string Name => SceneName;

    public override void Build()
    {
        var context = new BuilderScene().Create();
        new GameObject("BuilderBench").AddComponent<BuilderBench>().context = context;
    }
}
