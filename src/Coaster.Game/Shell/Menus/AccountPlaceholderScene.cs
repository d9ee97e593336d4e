using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>"account" until the account screen exists: reached from the menu's account badge.</summary>
[ExtraScene]
public sealed class AccountPlaceholderScene : ShellPagePlaceholderScene
{
    public override string Name => SceneNames.Account;
    protected override string Title => "Your account";
}
