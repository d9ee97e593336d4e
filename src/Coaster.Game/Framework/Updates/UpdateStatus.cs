namespace Coaster.Game.Framework;

/// <summary>The answer of an app-update check.</summary>
public enum UpdateStatus
{
    Unknown = 0,
    LatestVersion = 1,
    UpdateAvailable = 2,
    UpdateRequired = 3,
}
