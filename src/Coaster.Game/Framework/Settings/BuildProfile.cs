using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// The per-build switches, ids, keys and tuning values, loaded from a JSON settings asset. Fields
/// marked as build settings have no reader in the running game; they stay for the build tools.
/// </summary>
public sealed class BuildProfile : ScriptableAsset
{
    public TargetStore target = TargetStore.Unknown;
    public TargetAppstore targetAppstore = TargetAppstore.Unknown;
    public VRRuntime vr = VRRuntime.None;
    public string? bundleIdentifier;
    public string? appleAppId;
    public bool devMode;
    public bool onlineSettings;
    public string onlineSettingsURL = "";
    public bool pokiAutoFinishLoading = true;
    public string? kochavaId;
    public bool gameAnalytics;
    public float adCooldownTime;
    public float adStartCooldownTime;
    public bool rewardedGivesCooldown = true;
    public bool vrUseCooldown;
    public bool vrGivesCooldown = true;
    public string? storeTag;
    public string? admobAppID;
    public string? admobPlacementID;
    public string? admobRwdPlacementID;
    public string? ironAppKey;
    public string? omnivirtPlacement;
    public string? omnivirtBillboard;
    public string? oneAudience;
    public string? facebookAppId;
    public string? anzuAppKey;
    public bool editorTestAdMixNonVR;
    public string? vungleAppID;
    public int vungleRewardAmount = 100;
    public string? appLovinKey;
    public string? greedyAppId;
    public string? greedyTileId;
    public string? greedyBillboardId;
    public string? greedyBadgeId;
    public string? greedyExtraIds;
    public string? googleVRAdsID;
    public string? assetBundleServerURL;
    public long cacheWithVersion = 1;
    public bool editorClearCache;
    public string? pubnativeID;
    public int pubnativeWeight;
    public string? vireID;
    public bool enableExperienceAds;
    public Color fadeColor = new(0f, 0f, 0f, 1f);
    public string? custom360Background;
    public int backgroundTiling = 1;
    public string adsPriority = "";
    public string? getMoreLink;
    public bool enablePlayServices;
    public string? defaultVRDevice;
    public bool enableVRAtStart = true;
    public string? osigPath;
    public bool useEnableHeadtracking = true;
    public bool useAccelerometerNoGyro = true;
    public bool initNotificationsOnStart;
    public int minimumSdkLevel = -1;
    public int codeVersionIncrease;
    public bool androidTarget22 = true;
    public bool customizePluginSetup;
    public string? androidPluginSetup;
    /// <summary>A build-time secret: shipped assets leave it empty, the build machine supplies it.</summary>
    public string? androidKeystorePW;
    public bool customizeManifest;
    public string? manifestAppSection;
    public string? manifestSection;
    public string daydreamEmulatorIP = "";
    public bool disableMappedInput;
    public bool enableFallbackController = true;
    public bool autoPatchEventSystem = true;
    public bool inputVRGaze = true;
    public bool gazeTimedSelect = true;
    public float gazeTime = 2.0f;
    public bool gazeSelectDisabledOnController = true;
    public string[] flags = Array.Empty<string>();
    public DefaultLocalVariable[] defaultVariables = Array.Empty<DefaultLocalVariable>();
    public Dictionary<string, bool> scenesExcludedTmp = new();
    public string[] scenesExcluded = Array.Empty<string>();
    public bool rebrandingEnabled;
    public string? appName;
    /// <summary>Resource name of the app icon picture.</summary>
    public string? icon;
    public string? styleFolder;

    /// <summary>
    /// The profile that serves when none could be loaded: the defaults of a new profile, except that
    /// nothing switches VR on, since a device without a profile may have no viewer at all.
    /// </summary>
    public static BuildProfile CreateFallback() => new() { enableVRAtStart = false };
}
