namespace Coaster.Game.Online;

/// <summary>One leaderboard entry.</summary>
public sealed class CloudLeaderboardItem
{
    /// <summary>Profile id of the player who posted it.</summary>
    public string? owner;
    public long score;
    public int rank;
    public string? name;
    /// <summary>The payload posted with the score, as JSON text.</summary>
    public string? data;
}
