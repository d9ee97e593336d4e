using Coaster.Engine;
using Coaster.Game;

namespace Coaster.Tests.Framework;

/// <summary>An empty "fetch-content": the framework's start-up ends in it without starting the shell's start road.</summary>
internal sealed class StartSceneStandIn : SceneBuilder
{
    public override string Name => SceneNames.FetchContent;

    public override void Build() => SceneStage.Create();
}
