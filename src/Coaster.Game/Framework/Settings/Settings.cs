using System.Collections;
using System.Globalization;
using Coaster.Engine;
using Coaster.Game.Platform;

namespace Coaster.Game.Framework;

/// <summary>
/// The framework's settings on "[settings]": the core settings and build profile assets, the
/// settings variables (A/B group first, the online file before the built-in defaults), build
/// flags and the device class.
/// </summary>
public sealed class Settings : Behaviour
{
    // Never null, so readers need no checks: an empty profile stands in until (or unless) the assets load.
    private CoreSettings _coreSettings = new();
    private BuildProfile _buildProfile = BuildProfile.CreateFallback();
    private bool _hasCoreSettings;
    private bool _hasBuildProfile;

    /// <summary>Variables of the online settings file; filled once by the fetch (each engine has its own).</summary>
    public static Dictionary<string, string> onlineSettings => QvApiState.Current.onlineSettings;

    /// <summary>The built-in default variables; filled once by <see cref="LoadSettings"/> (each engine has its own).</summary>
    public static Dictionary<string, string> defaultSettings => QvApiState.Current.defaultSettings;

    public CoreSettings CoreSettings => _coreSettings;
    public BuildProfile BuildProfile => _buildProfile;

    /// <summary>False when the assets were missing or unreadable and the empty profile serves.</summary>
    public bool HasBuildProfile => _hasBuildProfile;

    /// <summary>Loads the assets, fills the defaults once, copies variables onto the profile and starts the user-segment routine.</summary>
    public void LoadSettings()
    {
        var core = CoreSettings.Load();
        if (core is null)
        {
            Debug.LogError("CoreSettings NOT found!");
            return;
        }
        _coreSettings = core;
        _hasCoreSettings = true;
        var profile = core.currentBuildProfile;
        if (profile is null)
        {
            Debug.LogError("No BuildProfile is set!");
            return;
        }
        _buildProfile = profile;
        _hasBuildProfile = true;

        if (defaultSettings.Count == 0)
        {
            foreach (var v in core.defaultSharedVariables)
                if (!string.IsNullOrEmpty(v.name)) defaultSettings.TryAdd(v.name, v.value ?? "");
            foreach (var v in profile.defaultVariables)
                if (!string.IsNullOrEmpty(v.name)) defaultSettings[v.name] = v.value ?? "";
        }
        ApplyToProfile();
        StartCoroutine(UserSegment());
    }

    public void ApplyUserSegment() => StartCoroutine(UserSegment());

    private IEnumerator UserSegment()
    {
        bool wasInitializing;
        do
        {
            wasInitializing = QvApi.IsInitializing();
            yield return new WaitForEndOfFrame();
        } while (wasInitializing);
        yield return new WaitForEndOfFrame();
        ABHelper.Init();
        var segment = GetVariable("qv_user_segment");
        if (!string.IsNullOrEmpty(segment) && !string.IsNullOrEmpty(_buildProfile.kochavaId))
            AttributionSdk.SendViewEvent("@SEG@" + segment);
    }

    /// <summary>The variable under the user's A/B group, else plainly; online before defaults; null when absent.</summary>
    public string? GetVariable(string name)
    {
        string group = ABHelper.GetABId();
        if (group.Length > 0 && Lookup(group + "_" + name) is { } grouped) return grouped;
        return Lookup(name);
    }

    private static string? Lookup(string name) =>
        onlineSettings.TryGetValue(name, out var online) ? online : defaultSettings.TryGetValue(name, out var def) ? def : null;

    public string GetVariable(string name, string defaultValue)
    {
        var v = GetVariable(name);
        return string.IsNullOrEmpty(v) ? defaultValue : v;
    }

    public int GetVariableInt(string name, int defaultValue) =>
        ParseInt(GetVariable(name, defaultValue.ToString(CultureInfo.InvariantCulture)), out int v) ? v : defaultValue;

    public float GetVariableFloat(string name, float defaultValue) =>
        ParseFloat(GetVariable(name, defaultValue.ToString("R", CultureInfo.InvariantCulture)), out float v) ? v : defaultValue;

    /// <summary>Numbers from settings read the same on every machine, whatever its culture.</summary>
    internal static bool ParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static bool ParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public bool HasBuildFlag(string flagName) => _hasBuildProfile && _buildProfile.flags.Contains(flagName, StringComparer.Ordinal);

    public DeviceType GetDeviceType() => GetDeviceTypeHelper();

    /// <summary>Asks the platform anew on every call; callers ask at their initialisation, not per frame.</summary>
    public static DeviceType GetDeviceTypeHelper()
    {
        string model = SystemInfo.deviceModel ?? "";
        if (model.Length > 0 && model.Contains("Amazon", StringComparison.Ordinal)
            && (model.Contains("AFT", StringComparison.Ordinal) || model.Contains("KFSLWI", StringComparison.Ordinal)))
            return DeviceType.TV;
        if (SystemInfo.isTelevisionUiMode) return DeviceType.TV;
        return SystemInfo.deviceType switch
        {
            DeviceKind.Handheld => DeviceType.Handheld,
            DeviceKind.Console => DeviceType.Console,
            DeviceKind.Desktop => DeviceType.Desktop,
            _ => DeviceType.Unknown,
        };
    }

    public TargetStore GetTargetStore() => _hasBuildProfile ? _buildProfile.target : TargetStore.Other;
    public string GetAppID() => _hasCoreSettings ? _coreSettings.appID ?? "" : "";
    public string GetAppVersion() => _hasCoreSettings ? _coreSettings.appVersion ?? "" : "";

    /// <summary>Copies the online-tunable variables onto the loaded build profile (also the message "ApplyToProfile").</summary>
    public void ApplyToProfile()
    {
        var p = _buildProfile;
        SetFloat("qv_ads_cooldown", v => p.adCooldownTime = v);
        SetFloat("qv_ads_startcooldown", v => p.adStartCooldownTime = v);
        SetString("qv_ads_pubnative", v => p.pubnativeID = v);
        SetFloat("qv_ads_pubnativeweight", v => p.pubnativeWeight = (int)MathF.Truncate(v));
        if (GetVariable("qv_ads_nativeserver") is { Length: > 0 } server) NativeAdSdk.requestUrl = server;
        SetBool("qv_ads_rwdgivescooldown", v => p.rewardedGivesCooldown = v);
        SetString("qv_ads_priority", v => p.adsPriority = v);
        SetString("qv_ads_applovinkey", v => p.appLovinKey = v);
        SetString("qv_ads_gmg", v => p.getMoreLink = v);
        SetString("qv_appleappid", v => p.appleAppId = v);
        SetString("qv_ads_vungleappid", v => p.vungleAppID = v);
        SetInt("qv_ads_vunglerewardamount", v => p.vungleRewardAmount = v);
        SetBool("qv_ads_vrgivescooldown", v => p.vrGivesCooldown = v);
        SetBool("qv_ads_vrusecooldown", v => p.vrUseCooldown = v);
        SetString("qv_vr_defaultdevice", v => p.defaultVRDevice = v);
        SetString("qv_ads_vireid", v => p.vireID = v);
        SetString("qv_ads_gvrid", v => p.googleVRAdsID = v);
        SetString("qv_ads_omniplacement", v => p.omnivirtPlacement = v);
        SetString("qv_ads_omnibillboard", v => p.omnivirtBillboard = v);
        SetString("qv_ads_anzu", v => p.anzuAppKey = v);
    }

    private void SetString(string name, Action<string> set)
    {
        if (GetVariable(name) is { } v) set(v);
    }

    private void SetFloat(string name, Action<float> set)
    {
        if (GetVariable(name) is { Length: > 0 } v && ParseFloat(v, out float f)) set(f);
    }

    private void SetInt(string name, Action<int> set)
    {
        if (GetVariable(name) is { Length: > 0 } v && ParseInt(v, out int i)) set(i);
    }

    private void SetBool(string name, Action<bool> set)
    {
        if (GetVariable(name) is { } v) set(v != "false");
    }
}
