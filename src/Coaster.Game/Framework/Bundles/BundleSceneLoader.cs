/*
 * Runs a load as a chain of coroutines: LoadScene resets the state, LoadBundles awaits LoadBundle
 * for each address, and SceneProgress then follows the scene load. A failed bundle ends the chain
 * in Fail, which unloads what this loader holds and raises the failure events. The progress fields
 * are shared by all steps, so each step must leave them ready for the next. The static fields
 * describe the latest load of any loader, while the instance list decides what gets unloaded.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>
/// Opens a scene that lives in a bundle: the dependency bundles one after the other, then the
/// scene's bundle, then the scene, with one progress value over all steps. With
/// <see cref="unloadAssets"/> it outlives its own scene and unloads its bundles once the bundle
/// scene is unloaded.
/// </summary>
public sealed class BundleSceneLoader : Behaviour
{
    public bool loadOnStart = true;
    public string sceneName = "";
    public string bundleURL = "";
    public string[] bundleDependeciesURL = Array.Empty<string>();
    public bool firstTryLocalScene;
    public bool firstTryLocalBundle;
    public bool checkAppUpdateOnFail;
    public bool unloadAssets = true;

    public EventList OnLoading = new();
    public EventList OnLoadingBundles = new();
    public EventList OnLoadingScene = new();
    public EventList OnFailed = new();
    public EventList OnAppUpdateRequired = new();

    /// <summary>Optional: its fill shows <see cref="progress"/> every frame (empty before a load).</summary>
    public Image? bindImageProgress;

    public event Action? onLoading;
    public event Action? onLoadingBundles;
    public event Action<AssetBundle>? onLoadedBundle;
    public event Action? onLoadingScene;
    public event Action<string>? onFailed;
    public event Action? onAppUpdateRequired;

    private float _progress;
    /// <summary>
    /// While set, this supplies the current step's share in place of _progress; it must be null for
    /// SceneProgress to show.
    /// </summary>
    private Progress? _handleThisProgress;
    /// <summary>
    /// 0 before a bundle load, then the one-based number of the bundle in progress; it ends one
    /// above _bundlesToLoad, which is why progress caps it.
    /// </summary>
    private int _loadingBundle;
    private int _bundlesToLoad;
    private bool _loadingScene;
    private readonly List<AssetBundle> _loadedAssetBundles = new();
    private bool _subscribed;

    private static readonly List<AssetBundle> _lastLoadedDependencies = new();
    private static AssetBundle? _lastLoadedSceneBundle;

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        _lastLoadedDependencies.Clear();
        _lastLoadedSceneBundle = null;
    }

    /// <summary>The dependency bundles of the latest load of any loader, in load order.</summary>
    public static IReadOnlyList<AssetBundle> lastLoadedDependencies => _lastLoadedDependencies;
    public static AssetBundle? lastLoadedSceneBundle => _lastLoadedSceneBundle;

    /// <summary>Every bundle this loader holds, for unloading.</summary>
    public IReadOnlyList<AssetBundle> loadedAssetBundles => _loadedAssetBundles;

    /// <summary>Each bundle and the scene fill one equal share of the bar; -1 before any load.</summary>
    public float progress
    {
        get
        {
            int n = _bundlesToLoad;
            int b = Math.Min(_loadingBundle, n);
            int s = _loadingScene ? 1 : 0;
            float c = _handleThisProgress is { } h ? h.GetProgress() : _progress;
            // With two dependencies n is 3: half of the first bundle gives (1 + 0 - 1 + 0.5) / 4 =
            // 0.125, and the scene starts at (3 + 1 - 1 + 0) / 4 = 0.75. A local scene has n = 0
            // and b = 0, so the result is just c.
            return (b + s - 1 + c) / (n + 1);
        }
    }

    protected override void Start()
    {
        if (loadOnStart) LoadScene();
    }

    // After the routines of the frame, so the bar drawn shows this frame's progress.
    protected override void LateUpdate()
    {
        if (bindImageProgress != null) bindImageProgress!.fillAmount = progress;
    }

    /// <summary>
    /// Drops only the static event's reference to this loader; bundles it holds are not unloaded
    /// here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_subscribed) SceneManager.sceneUnloaded -= OnSceneUnloaded;
        _subscribed = false;
    }

    public void LoadScene()
    {
        _lastLoadedDependencies.Clear();
        _lastLoadedSceneBundle = null;
        _progress = 0f;
        _handleThisProgress = null;
        _loadingBundle = 0;
        _bundlesToLoad = 0;
        _loadingScene = false;

        // A scene that can be loaded directly skips the bundles, so the loader neither persists
        // nor subscribes on this path.
        if (firstTryLocalScene && Application.CanStreamedLevelBeLoaded(sceneName))
        {
            Raise(OnLoading, onLoading);
            _loadingScene = true;
            Raise(OnLoadingScene, onLoadingScene);
            StartCoroutine(SceneProgress(SceneManager.LoadSceneAsync(sceneName)));
            return;
        }
        // The scene's own bundle counts as one more after the dependencies.
        _bundlesToLoad = bundleDependeciesURL.Length + 1;
        Raise(OnLoading, onLoading);
        StartCoroutine(LoadBundles());
    }

    /// <summary>
    /// Listeners in the EventList run before those subscribed from code.
    /// </summary>
    private static void Raise(EventList list, Action? code)
    {
        list.Invoke();
        code?.Invoke();
    }

    private IEnumerator LoadBundles()
    {
        Raise(OnLoadingBundles, onLoadingBundles);
        _loadingBundle = 1;
        foreach (var entry in bundleDependeciesURL)
        {
            // LoadBundle returns no result; it raises _loadingBundle only on success, so an
            // unchanged number means failure.
            int before = _loadingBundle;
            yield return LoadBundle(entry, dependency: true);
            if (_loadingBundle == before)
            {
                yield return Fail("Failed to load bundle (" + entry + ")");
                yield break;
            }
        }
        int beforeScene = _loadingBundle;
        yield return LoadBundle(bundleURL, dependency: false);
        if (_loadingBundle == beforeScene)
        {
            yield return Fail("Failed to load bundle (" + bundleURL + ")");
            yield break;
        }

        if (unloadAssets)
        {
            // Leaves its parent first, keeping its world position, so that it persists on its own
            // and not as part of the old scene's hierarchy.
            if (transform.parent != null) transform.SetParent(null, true);
            DontDestroyOnLoad(gameObject);
        }
        _loadingScene = true;
        Raise(OnLoadingScene, onLoadingScene);
        var op = SceneManager.LoadSceneAsync(sceneName);
        StartCoroutine(SceneProgress(op));
        // The flag keeps a repeated load from adding a second handler.
        if (unloadAssets && !_subscribed)
        {
            SceneManager.sceneUnloaded += OnSceneUnloaded;
            _subscribed = true;
        }
    }

    private IEnumerator LoadBundle(string url, bool dependency)
    {
        yield return new WaitForEndOfFrame();
        bool ended = false;
        AssetBundle? loaded = null;
        void Ready(AssetBundle b) { loaded = b; ended = true; }
        // Serves as the first attempt or as the fallback after a failed local load. Its error
        // handler ends the wait with loaded still null, whereas a local error only starts this
        // request.
        void Remote() => _handleThisProgress = qvAssetBundles.LoadRemoteBundle(url, 0, Ready, _ => ended = true);
        if (firstTryLocalBundle)
            _handleThisProgress = qvAssetBundles.LoadLocalBundle(url, Ready, _ => Remote());
        else
            Remote();
        while (!ended) yield return null;
        if (loaded == null) yield break;

        // Clearing the step's progress while raising the number keeps the bar level: with n = 3, a
        // finished first bundle gives 1/4 and a second one at zero gives 1/4 as well.
        _handleThisProgress = null;
        _progress = 0f;
        _loadingBundle++;
        _loadedAssetBundles.Add(loaded!);
        if (dependency) _lastLoadedDependencies.Add(loaded!);
        else _lastLoadedSceneBundle = loaded;
        onLoadedBundle?.Invoke(loaded!);
    }

    private IEnumerator Fail(string message)
    {
        // Bundles loaded before the failure would refuse a second copy: free them so a retry can work.
        UnloadBundles();
        _handleThisProgress = null;
        if (checkAppUpdateOnFail)
        {
            yield return new WaitForEndOfFrame();
            bool answered = false;
            UpdateStatus? status = null;
            // An error also counts as an answer and leaves status null, so the wait ends and only
            // the failure is raised. The failure events always precede the update event.
            qvAppUpdates.CheckForUpdates(s => { status = s; answered = true; }, _ => answered = true);
            while (!answered) yield return null;
            RaiseFailed(message);
            if (status == UpdateStatus.UpdateRequired) Raise(OnAppUpdateRequired, onAppUpdateRequired);
            yield break;
        }
        RaiseFailed(message);
    }

    private void RaiseFailed(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        OnFailed.Invoke();
        onFailed?.Invoke(message);
    }

    /// <summary>
    /// Removes only this loader's bundles from the static records, which may by now describe
    /// another loader's load. Unload(true) also destroys the assets loaded from a bundle, so
    /// nothing may still be using them.
    /// </summary>
    private void UnloadBundles()
    {
        foreach (var bundle in _loadedAssetBundles)
        {
            if (bundle == null) continue;
            _lastLoadedDependencies.Remove(bundle);
            if (ReferenceEquals(_lastLoadedSceneBundle, bundle)) _lastLoadedSceneBundle = null;
            bundle.Unload(true);
        }
        _loadedAssetBundles.Clear();
    }

    // The engine's own load progress says little; a one-second estimate fills the scene's share.
    private IEnumerator SceneProgress(AsyncOperation op)
    {
        _progress = 0f;
        const float estimate = 1f;
        float spent = 0f;
        while (true)
        {
            if (op.isDone)
            {
                _progress = 1f;
                yield break;
            }
            // Unscaled time keeps the estimate running when game time is slowed or paused. After
            // 0.4 s the share is 0.4; from 1 s on it holds at 0.99 until the operation is done.
            spent += Time.unscaledDeltaTime;
            _progress = spent < estimate ? spent / estimate : 0.99f;
            yield return null;
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // Other scenes unload too, including the one this loader came from, so only the bundle
        // scene's name starts the cleanup.
        if (scene.name != sceneName) return;
        UnloadBundles();
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
        _subscribed = false;
        Destroy(gameObject);
    }
}
