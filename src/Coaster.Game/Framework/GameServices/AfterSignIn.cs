namespace Coaster.Game.Framework;

/// <summary>The request that waits for a sign-in to succeed.</summary>
public enum AfterSignIn
{
    NONE = 0,
    LEADERBOARD = 1,
    LEADERBOARDS = 2,
    POSTSCORE = 3,
    UNLOCKACHIEVEMENT = 4,
    ACHIEVMENTS = 5,
}
