namespace Coaster.Game.Shell.Tillwright;

/// <summary>What a slice of the bonus wheel pays: cash, crowns (the wallet's diamonds) or experience points; the last two pay nothing.</summary>
public enum RewardType { Coin = 0, Diamond = 1, Time = 2, Magnet = 3, Shield = 4 }
