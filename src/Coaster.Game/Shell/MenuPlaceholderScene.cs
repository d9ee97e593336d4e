using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>"menu" until the real scene exists: it names itself and opens the builder on a new ride.</summary>
[ExtraScene]
public sealed class MenuPlaceholderScene : SceneBuilder
{
    public override string Name => SceneNames.Menu;

    public override void Build() => ShellPlaceholder.Build(Name, "Menu", leaveVr: false);
}
