namespace Coaster.Game.Shell.Tillwright;

/// <summary>The wheel's five skins, each a picture in every one of the skin folders.</summary>
public enum WheelTheme { Theme1 = 0, Theme2 = 1, Theme3 = 2, Theme4 = 3, Theme5 = 4 }
