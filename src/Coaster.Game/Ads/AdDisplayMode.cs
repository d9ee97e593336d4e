namespace Coaster.Game.Ads;

/// <summary>Same values as <see cref="PrepareExperienceAdMode"/>.</summary>
public enum AdDisplayMode { Current = 0, Normal = 1, VR = 2 }
