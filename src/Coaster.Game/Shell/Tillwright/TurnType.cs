namespace Coaster.Game.Shell.Tillwright;

/// <summary>Which spins the wheel offers; the rewards scene offers only free ones.</summary>
public enum TurnType { PaidOnly = 0, FreeOnly = 1, Both = 2 }
