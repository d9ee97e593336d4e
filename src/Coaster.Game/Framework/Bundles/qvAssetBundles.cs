using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// Bundles by name or address through the engine's version cache, and bundles that ship with the
/// game. Every load returns a progress handle at once and answers later, on the main thread, through
/// exactly one of its two callbacks. The facade keeps nothing: the caller owns what it receives.
/// </summary>
public static class qvAssetBundles
{
    public const string ErrorNoBundle = "Error loading bundle, probably another bundle with same files is already loaded.";
    public const string ErrorLocalBundle = "Failed to load local asset bundle";
    public const string ErrorDownload = "Error loading bundle: the download failed";
    public const string ErrorTooLarge = "Error loading bundle: it is too large";
    public const string ErrorDamaged = "Error loading bundle: it is damaged";

    public static Progress LoadRemoteBundle(string url, Action<AssetBundle>? ready, Action<string>? error) =>
        LoadRemoteBundle(url, 0, ready, error);

    /// <param name="crc">0 skips the checksum test.</param>
    public static Progress LoadRemoteBundle(string url, uint crc, Action<AssetBundle>? ready, Action<string>? error)
    {
        string address = PatchURL(url);
        uint version = GetCacheVersion();
        var request = version != 0 ? BundleWebRequest.Get(address, version, crc) : BundleWebRequest.Get(address, crc);
        request.SetRequestHeader("Cache-Control", "no-cache, no-store, must-revalidate");
        request.SetRequestHeader("Pragma", "no-cache");
        request.SetRequestHeader("Expires", "0");
        InternalUtil.GetRuntimeBehaviour().StartCoroutine(Download(request, ready, error));
        return new DownloadProgress(request);
    }

    private static IEnumerator Download(BundleWebRequest request, Action<AssetBundle>? ready, Action<string>? error)
    {
        // The send completes on a later frame (a cached copy too), so no callback runs inside the load call.
        yield return request.SendWebRequest();
        if (request.isNetworkError)
        {
            error?.Invoke(request.error ?? "");
            yield break;
        }
        var bundle = request.assetBundle;
        if (bundle == null) error?.Invoke(FailureMessage(request));
        else ready?.Invoke(bundle!);
    }

    /// <summary>The caller's message for a load without a bundle: its cause, then the engine's reason.</summary>
    private static string FailureMessage(BundleWebRequest request) => request.failure switch
    {
        BundleFailure.AlreadyLoaded => ErrorNoBundle,
        BundleFailure.TooLarge => $"{ErrorTooLarge} ({request.failureReason})",
        BundleFailure.Damaged => $"{ErrorDamaged} ({request.failureReason})",
        _ => $"{ErrorDownload} ({request.failureReason})",
    };

    /// <summary>Opens "name" from the streaming-assets folder; sub-folders are allowed, leaving the folder is not.</summary>
    public static Progress LoadLocalBundle(string name, Action<AssetBundle>? ready, Action<string>? error)
    {
        var host = InternalUtil.GetRuntimeBehaviour();
        if (!ContentPath.IsSafe(name))
        {
            // An address is no file name; only a name that tries to leave the folder is worth a warning.
            if (!name.StartsWith("http", StringComparison.Ordinal)) Debug.LogWarning($"Local bundle name '{name}' refused: it leaves the streaming-assets folder");
            host.StartCoroutine(FailLater(error));
            return new LoadFileProgress(null);
        }
        var load = AssetBundle.LoadFromFileAsync(Application.streamingAssetsPath + "/" + name);
        host.StartCoroutine(OpenFile(load, ready, error));
        return new LoadFileProgress(load);
    }

    private static IEnumerator OpenFile(AssetBundleCreateRequest load, Action<AssetBundle>? ready, Action<string>? error)
    {
        yield return load;
        if (load.assetBundle == null) error?.Invoke(ErrorLocalBundle);
        else ready?.Invoke(load.assetBundle!);
    }

    private static IEnumerator FailLater(Action<string>? error)
    {
        yield return null;
        error?.Invoke(ErrorLocalBundle);
    }

    public static bool IsBundleCached(string url) => BundleCache.IsVersionCached(PatchURL(url), GetCacheVersion());

    public static void ClearCache() => BundleCache.ClearCache();

    /// <summary>A name that is not already an address gets the server address put directly in front.</summary>
    public static string PatchURL(string url)
    {
        if (url.StartsWith("http", StringComparison.Ordinal)) return url;
        return (QvApi.Settings?.BuildProfile.assetBundleServerURL ?? "") + url;
    }

    /// <summary>The profile's cache version: 0 (no caching) when negative, else its low 32 bits.</summary>
    public static uint GetCacheVersion()
    {
        long v = QvApi.Settings?.BuildProfile.cacheWithVersion ?? 0;
        return v < 0 ? 0u : unchecked((uint)v);
    }
}
