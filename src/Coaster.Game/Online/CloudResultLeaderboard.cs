/*
 * Carries a leaderboard reply: success keeps the very list passed in and the reset time, while
 * failure gives an empty list that can still be looped over.
 */
namespace Coaster.Game.Online;

/// <summary>Leaderboard entries in the reply's order (high to low).</summary>
public sealed class CloudResultLeaderboard : CloudResult
{
    public readonly List<CloudLeaderboardItem> leaderboard;
#pragma warning disable IDE1006 // named as the cloud records' design names it
    private readonly long timeBeforeReset;
#pragma warning restore IDE1006

    public CloudResultLeaderboard(string json, List<CloudLeaderboardItem> leaderboard, long timeBeforeReset) : base(json, null, 0)
    {
        this.leaderboard = leaderboard;
        this.timeBeforeReset = timeBeforeReset;
    }

    /// <summary>
    /// The reset time stays 0 here, so TimeBeforeReset alone cannot tell a failure from a 0.
    /// </summary>
    public CloudResultLeaderboard(int error, string message, string? jsonError) : base(error, message, jsonError) => leaderboard = new();

    internal long TimeBeforeReset => timeBeforeReset;
}
