/*
 * Forwards to the Settings object behind QvApi.Settings and holds no state, so answers can change
 * once the profile loads or an A/B group is drawn.
 */
namespace Coaster.Game.Framework;

/// <summary>Static facade over the settings; every member starts the framework when needed.</summary>
public static class qvSettings
{
    public static string? GetVariable(string name) => QvApi.Settings.GetVariable(name);
    public static string GetVariable(string name, string defaultValue) => QvApi.Settings.GetVariable(name, defaultValue);
    public static TargetAppstore targetAppstore => QvApi.Settings.BuildProfile.targetAppstore;
    public static string appVersion => QvApi.Settings.GetAppVersion();
    public static string appID => QvApi.Settings.GetAppID();
    /// <summary>
    /// The cast goes by number, so both enums must keep equal values: Handheld is 1 in each.
    /// </summary>
    public static DeviceClass deviceType => (DeviceClass)QvApi.Settings.GetDeviceType();
    public static bool HasBuildFlag(string flagName) => QvApi.Settings.HasBuildFlag(flagName);
}
