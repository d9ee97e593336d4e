using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>The cross-promotion service client's settings asset ("BrindlecastAppSettings"): key, app ids and the accounts endpoint.</summary>
public sealed class BrindlecastAppSettings : ScriptableAsset
{
    public const string ResourceName = "BrindlecastAppSettings";

#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>Developer id and function key, joined by "|".</summary>
    public string apiKey = "";
    public string appIdAppStore = "";
    public string appIdGooglePlay = "";
    public string appIdWSA = "";
    public string appIdWebGL = "";
    public bool enableAdTracking = true;
    /// <summary>Base address of the accounts endpoint; the session request adds "/api/StartSession".</summary>
    public string accountsUrl = "";
#pragma warning restore IDE1006
}
