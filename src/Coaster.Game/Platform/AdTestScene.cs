using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>The ads-mediation stand-in's test ad, loaded over the scene that showed it.</summary>
[ExtraScene]
public sealed class AdTestScene : SceneBuilder
{
    public const string SceneName = SceneNames.AdTest;

    public override string Name => SceneName;

    public override void Build() => new GameObject("[ad-test]").AddComponent<AdTestScreen>();
}
