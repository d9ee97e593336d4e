/*
 * Forwards scene calls to the SceneSystem of whichever engine is current and keeps no state of its
 * own. Loads by build index are first turned into a name, because the system takes its requests by
 * name. The synchronous and background calls share one request path and differ only in a flag,
 * which decides whether the load may run at once and whether the caller can hold back its
 * activation.
 */
namespace Coaster.Engine;

/// <summary>Scenes by name: register, load at once or in the background, unload, and notices.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up again on every use, so a handler belongs to the engine that was current when it
    /// was added, and removing it under another engine has no effect.
    /// </summary>
    private static SceneSystem S => Engine.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.Loaded += value;
        remove => S.Loaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => S.Unloaded += value;
        remove => S.Unloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => S.ActiveChanged += value;
        remove => S.ActiveChanged -= value;
    }

    public static void Register(SceneBuilder builder, bool inBuild = true) => S.Register(builder, inBuild);
    public static void Register(string name, Action build, bool inBuild = true) => S.Register(new DelegateSceneBuilder(name, build), inBuild);
    public static bool Unregister(string name) => S.Unregister(name);

    /// <summary>Loads at the start of the next frame (at once when called outside a frame).</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.RequestLoad(name, mode, false);

    /// <summary>
    /// An index outside the build order is logged and nothing is requested, so the loaded scenes
    /// stay as they are.
    /// </summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = S.NameAt(buildIndex);
        if (name is null) { Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded"); return; }
        S.RequestLoad(name, mode, false);
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.RequestLoad(name, mode, true);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = S.NameAt(buildIndex);
        if (name is null)
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded");
            // An already completed operation lets a caller that waits on the result carry on after
            // the error.
            var op = new AsyncOperation();
            op.Complete();
            return op;
        }
        return S.RequestLoad(name, mode, true);
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene) => S.Unload(scene);

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        // An unknown name yields Scene.None, which is not in the loaded list, so the call unloads
        // nothing and returns a completed operation.
        return S.Unload(scene);
    }

    /// <summary>
    /// Reading the active scene does not create one, unlike SceneSystem.ActiveOrCreate.
    /// </summary>
    public static Scene GetActiveScene() => S.Active ?? Scene.None;
    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);
    public static int sceneCount => S.LoadedScenes.Count;
    public static int sceneCountInBuildSettings => S.BuildCount;
    /// <summary>
    /// The index is a position in load order, not a build index; a value outside 0 to sceneCount -
    /// 1 throws.
    /// </summary>
    public static Scene GetSceneAt(int index) => S.LoadedScenes[index];
    /// <summary>
    /// Additive loads can hold the same name twice; the one loaded first is returned.
    /// </summary>
    public static Scene GetSceneByName(string name) => S.LoadedScenes.FirstOrDefault(s => s.name == name) ?? Scene.None;

    /// <summary>True when a scene of this name is registered (in the build or added later).</summary>
    public static bool CanLoad(string name) => S.CanLoad(name);
    public static int GetBuildIndex(string name) => S.BuildIndexOf(name);
    public static string? GetSceneNameByBuildIndex(int buildIndex) => S.NameAt(buildIndex);
}
