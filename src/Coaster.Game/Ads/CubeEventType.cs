namespace Coaster.Game.Ads;

/// <summary>What an in-scene cube provider reports.</summary>
public enum CubeEventType { CubeReady = 0, Expand = 1, Close = 2, RewardCompleted = 3, Destroy = 4, Error = 100, ErrorNoFill = 101 }
