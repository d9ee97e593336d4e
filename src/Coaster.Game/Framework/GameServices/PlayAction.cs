namespace Coaster.Game.Framework;

/// <summary>What an <see cref="EasyPlayService"/> does when it starts.</summary>
public enum PlayAction
{
    None = 0,
    SignIn = 1,
    ShowLeaderboards = 2,
    ShowLeaderboard = 3,
}
