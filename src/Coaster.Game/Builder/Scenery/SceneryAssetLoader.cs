using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>
/// The builder's bundles by name for the life of the builder scene. Names beginning "Resources/" are built-in
/// folders: loaded and cached from the start, never downloaded. Names from data never leave their folder.
/// </summary>
public static class SceneryAssetLoader
{
    public const string ResourcesPrefix = "Resources/";
    public const string NotLoaded = "Unexpected error - bundle not loaded";
    public const string NoBundles = "No bundles provided";
    public const string RefusedName = "Refused bundle name";

    private static readonly Dictionary<string, AssetBundle> _bundles = new();
    // Counts the unloads, so a load that ends after its scene is gone knows it is late.
    private static int _generation;

    [ResetOnNewProcess]
    private static void Reset()
    {
        _bundles.Clear();
        _generation = 0;
    }

    public static IReadOnlyCollection<string> LoadedNames => _bundles.Keys;

    public static bool IsBundleLoaded(string bundle) => bundle.StartsWith(ResourcesPrefix, StringComparison.Ordinal) || _bundles.ContainsKey(bundle);

    public static bool IsBundleCached(string bundle) =>
        bundle.StartsWith(ResourcesPrefix, StringComparison.Ordinal) || (IsSafeName(bundle) && qvAssetBundles.IsBundleCached(Address(bundle)));

    /// <summary>A bundle name stays inside the bundle folder: no rooted names, "..", back-slashes or sub-folders.</summary>
    public static bool IsSafeName(string name) => ContentPath.IsSafe(name) && !name.Contains('/');

    /// <summary>
    /// The address of a bundle: the profile's server puts itself in front of the name; without one, a backend
    /// server's "bundles/" folder; else the folder shipped with the game, read as a file.
    /// </summary>
    public static string Address(string bundle)
    {
        if (!string.IsNullOrEmpty(QvApi.Settings?.BuildProfile.assetBundleServerURL)) return bundle;
        if (Engine.Engine.Current.Services.Find<BundleServerAddress>() is { } server) return server.Url + bundle;
        return new Uri(Path.Combine(Resources.contentRoot, "Server", "bundles", bundle)).AbsoluteUri;
    }

    public static Progress? LoadBundleAsync(string bundleName, Action? done, Action<string>? failed)
    {
        if (IsBundleLoaded(bundleName))
        {
            done?.Invoke();
            return null;
        }
        if (!IsSafeName(bundleName))
        {
            Debug.LogWarning("Bundle name '" + bundleName + "' refused: it leaves the bundle folder");
            failed?.Invoke(RefusedName);
            return null;
        }
        int generation = _generation;
        return qvAssetBundles.LoadRemoteBundle(Address(bundleName), bundle =>
        {
            if (generation != _generation)
            {
                // The builder scene that asked is gone: keep nothing, tell nobody.
                bundle.Unload(true);
                return;
            }
            _bundles[bundleName] = bundle;
            done?.Invoke();
        }, error =>
        {
            if (generation == _generation) failed?.Invoke(error);
        });
    }

    public static AggregatedProgress LoadBundlesAsync(List<string> bundleNames, Action? done, Action<string>? failed)
    {
        var progress = new AggregatedProgress();
        if (bundleNames.Count == 0)
        {
            failed?.Invoke(NoBundles);
            return progress;
        }
        progress.totalCount = bundleNames.Count;
        InternalUtil.GetRuntimeBehaviour().StartCoroutine(LoadSequence(bundleNames.ToList(), progress, done, failed));
        return progress;
    }

    private static IEnumerator LoadSequence(List<string> names, AggregatedProgress progress, Action? done, Action<string>? failed)
    {
        int generation = _generation;
        foreach (var name in names)
        {
            Debug.Log("START BUNDLE DOWNLOAD: " + name);
            bool finished = false;
            string? failure = null;
            progress.current = LoadBundleAsync(name, () => finished = true, e => failure = e);
            while (!finished && failure is null)
            {
                if (generation != _generation) yield break;
                Debug.Log("PROGRESS: " + progress.GetProgress() + "[" + progress.step + "/" + progress.totalCount + "]");
                yield return new WaitForEndOfFrame();
            }
            if (failure is not null)
            {
                failed?.Invoke(failure);
                yield break;
            }
            Debug.Log("DONE BUNDLE DOWNLOAD: " + name);
            progress.step += 1f;
        }
        progress.done = true;
        yield return new WaitForEndOfFrame();
        if (generation == _generation) done?.Invoke();
    }

    /// <summary>An object of a loaded bundle or a built-in folder, named after the object; none when there is no such object.</summary>
    public static GameObject? InstantiateScenery(string bundleName, string sceneryName, Vector3 position)
    {
        if (!IsSafeName(sceneryName))
        {
            Debug.LogWarning("Object name '" + sceneryName + "' refused: it leaves its bundle");
            return null;
        }
        GameObject? template;
        if (bundleName.StartsWith(ResourcesPrefix, StringComparison.Ordinal))
        {
            var folder = bundleName.Replace(ResourcesPrefix, "");
            if (!folder.EndsWith('/')) folder += "/";
            if (!ContentPath.IsSafe(folder.TrimEnd('/')))
            {
                Debug.LogWarning("Resource folder '" + bundleName + "' refused: it leaves the resources");
                return null;
            }
            template = Resources.Load<GameObject>(folder + sceneryName);
        }
        else
        {
            if (!_bundles.TryGetValue(bundleName, out var bundle))
            {
                Debug.LogError(NotLoaded);
                return null;
            }
            template = bundle.Contains(sceneryName) ? bundle.LoadAsset<GameObject>(sceneryName) : null;
        }
        if (template == null) return null;
        var instance = EngineObject.Instantiate(template, position, Quaternion.identity);
        instance.name = sceneryName;
        return instance;
    }

    /// <summary>Forgets every bundle and has the engine unload all of them with what was made from them.</summary>
    public static void UnloadBundles()
    {
        _bundles.Clear();
        _generation++;
        AssetBundle.UnloadAllAssetBundles(true);
    }
}
