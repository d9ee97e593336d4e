namespace Coaster.Game.Ads;

/// <summary>Which experience ad to prepare.</summary>
public enum PrepareExperienceAdMode { Current = 0, Normal = 1, VR = 2 }
