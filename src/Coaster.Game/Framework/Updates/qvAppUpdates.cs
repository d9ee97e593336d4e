using System.Collections;
using System.Globalization;
using System.Xml;
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// The app-update check over the version entries of the online settings file, fetched anew for
/// each check. Keeps the latest answer and the store address of the matching entry.
/// </summary>
public static class qvAppUpdates
{
    public const string ErrorNoSettings = "Version checking requires valid online settings configured in the BuildProfile";
    public const string ErrorRequest = "Failed to load online version info";

    private static UpdateStatus _latestUpdateStatus = UpdateStatus.Unknown;
    private static DateTime _lastCheck;
    private static string _storeURL = "";

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        _latestUpdateStatus = UpdateStatus.Unknown;
        _lastCheck = default;
        _storeURL = "";
    }

    public static UpdateStatus latestUpdateStatus => _latestUpdateStatus;
    public static DateTime lastCheck => _lastCheck;
    /// <summary>The store address of the latest matching entry ("" before any).</summary>
    public static string storeURL => _storeURL;

    /// <summary>Runs one check; later calls exactly one of the two callbacks.</summary>
    public static void CheckForUpdates(Action<UpdateStatus>? checkCompleted, Action<string>? checkFailed) =>
        InternalUtil.GetRuntimeBehaviour().StartCoroutine(Check(checkCompleted, checkFailed));

    private static IEnumerator Check(Action<UpdateStatus>? checkCompleted, Action<string>? checkFailed)
    {
        _latestUpdateStatus = UpdateStatus.Unknown;
        _lastCheck = DateTime.Now;
        var settings = QvApi.Settings;
        var profile = settings != null && settings.HasBuildProfile ? settings.BuildProfile : null;
        string address = profile is not null && profile.onlineSettings ? QvApi.OnlineSettingsAddress(profile) : "";
        if (string.IsNullOrEmpty(address))
        {
            checkFailed?.Invoke(ErrorNoSettings);
            yield break;
        }
        address = address.Replace("@@rnd@@", GameRandom.Range(0, int.MaxValue).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The HTTP layer's own time-out ends a request that never answers, so a callback always comes.
        using var request = WebRequest.Get(address, QvApi.MaxSettingsFileBytes);
        request.SendWebRequest();
        while (!request.isDone) yield return new WaitForSeconds(1f);
        if (request.result != WebRequestResult.Success)
        {
            Debug.LogWarning($"[quorvex] online version info not loaded: {request.error}");
            checkFailed?.Invoke(ErrorRequest);
            yield break;
        }
        string text = request.text;
        if (string.IsNullOrEmpty(text)) Debug.LogWarning("[quorvex] online version info is empty");
        else
        {
            // Read off the main thread, so no frame of the game waits for the file.
            var parse = QvApi.ParseXmlAsync(text);
            while (!parse.IsCompleted) yield return null;
            ApplyVersions(parse.IsCompletedSuccessfully ? parse.Result : null, parse.Exception?.InnerException, profile!.name, QvApi.GetPlatformString(), settings!.GetAppVersion());
        }
        checkCompleted?.Invoke(_latestUpdateStatus);
    }

    /// <summary>Applies every matching "version" entry in document order; the last one decides.</summary>
    private static void ApplyVersions(System.Xml.Linq.XDocument? doc, Exception? parseFailure, string profileName, string platform, string appVersion)
    {
        if (parseFailure is XmlLimitException) Debug.LogWarning($"[quorvex] online settings file refused: {parseFailure.Message}");
        if (doc?.Root is null || doc.Root.Name.LocalName != "settings" || doc.Root.Name.NamespaceName.Length > 0)
        {
            Debug.LogWarning("[quorvex] online settings file was invalid!");
            return;
        }
        var versions = doc.Root.Element("versions");
        if (versions is null) return;
        foreach (var entry in versions.Elements("version"))
        {
            string? store = entry.Attribute("store_url")?.Value;
            string? latestText = entry.Attribute("version")?.Value;
            if (store is null || latestText is null) continue;
            string entryProfile = entry.Attribute("profile")?.Value ?? "";
            string entryPlatform = entry.Attribute("platform")?.Value ?? "";
            if (entryProfile.Length > 0 && !string.Equals(entryProfile, profileName, StringComparison.OrdinalIgnoreCase)) continue;
            if (entryPlatform.Length > 0 && !string.Equals(entryPlatform, platform, StringComparison.OrdinalIgnoreCase)) continue;
            int current = ConvertToNumericVersion(appVersion);
            int latest = ConvertToNumericVersion(latestText);
            string? minText = entry.Attribute("min_version")?.Value;
            UpdateStatus status = current >= latest ? UpdateStatus.LatestVersion
                : minText is not null && current < ConvertToNumericVersion(minText) ? UpdateStatus.UpdateRequired
                : UpdateStatus.UpdateAvailable;
            _latestUpdateStatus = status;
            _storeURL = store;
        }
    }

    /// <summary>
    /// Dot-separated groups counted in thousands from the right: 1.2.3 is 1002003. Other characters
    /// are skipped; a group of more than three digits spills over, and large sums wrap.
    /// </summary>
    public static int ConvertToNumericVersion(string? version)
    {
        if (string.IsNullOrEmpty(version)) return 0;
        int sum = 0, place = 1, group = 1;
        unchecked
        {
            for (int i = version.Length - 1; i >= 0; i--)
            {
                char c = version[i];
                if (c >= '0' && c <= '9')
                {
                    sum += (c - '0') * place * group;
                    place *= 10;
                }
                else if (c == '.')
                {
                    group *= 1000;
                    place = 1;
                }
            }
        }
        return sum;
    }

    /// <summary>Opens the store page of the latest matching entry, when there is one.</summary>
    public static void OpenStorePage()
    {
        if (!string.IsNullOrEmpty(_storeURL)) Application.OpenURL(_storeURL);
    }
}
