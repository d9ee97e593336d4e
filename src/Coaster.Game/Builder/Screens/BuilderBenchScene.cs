using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>The builder scene with its screens over a closed ride being edited, the tutorial left out: what frame timings measure.</summary>
[ExtraScene]
public sealed class BuilderBenchScene : SceneBuilder
{
    public override string Name => SceneNames.BuilderBench;

    public override void Build()
    {
        new BuilderScene().Build();
        new GameObject("BuilderBench").AddComponent<BuilderBench>();
    }
}
