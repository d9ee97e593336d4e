using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>"ranking" until its screen exists: its name and a way back to the menu.</summary>
[ExtraScene]
public sealed class RankingPlaceholderScene : ShellPagePlaceholderScene
{
    public override string Name => SceneNames.Ranking;
    protected override string Title => "Park ranking";
}
