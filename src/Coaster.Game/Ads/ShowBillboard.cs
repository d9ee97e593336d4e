namespace Coaster.Game.Ads;

/// <summary>When a billboard starts loading.</summary>
public enum ShowBillboard { Start = 0, Manual = 1, Delay = 2, Distance = 3 }
