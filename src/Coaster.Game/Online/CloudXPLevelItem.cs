namespace Coaster.Game.Online;

/// <summary>One experience level and what reaching it pays.</summary>
public sealed class CloudXPLevelItem
{
    public int xpRequired;
    public int level;
    public string? name;
    /// <summary>Nothing when the level grants no currency.</summary>
    public CloudResultCurrencies? rewards;
}
