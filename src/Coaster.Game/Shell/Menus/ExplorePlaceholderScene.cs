using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>"explore" until its screen exists: its name and a way back to the menu.</summary>
[ExtraScene]
public sealed class ExplorePlaceholderScene : ShellPagePlaceholderScene
{
    public override string Name => SceneNames.Explore;
    protected override string Title => "Explore parks";
}
