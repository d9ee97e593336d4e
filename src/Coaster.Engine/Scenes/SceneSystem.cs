/*
 * Keeps the registered builders by name and build order, turns load requests into scenes and
 * tracks which loaded scene is active. RequestLoad either performs a load at once or queues it for
 * ProcessPending; both routes end in Perform, which clears the old scenes for a Single load, runs
 * the builder and raises the events. An active scene, when there is one, is a member of the loaded
 * list. Lists are copied before they are walked, since builders, destruction and handlers may
 * change them on the way.
 */
namespace Coaster.Engine;

/// <summary>The registered and loaded scenes of one engine instance.</summary>
internal sealed class SceneSystem
{
    private readonly Engine _engine;
    private readonly List<SceneBuilder> _buildOrder = new();
    private readonly Dictionary<string, SceneBuilder> _byName = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _pending = new();
    private Scene? _active;

    public SceneSystem(Engine engine)
    {
        _engine = engine;
        // Held outside the loaded list, so a Single load does not unload it and it does not count
        // among the loaded scenes.
        DontDestroyScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
    }

    public Scene DontDestroyScene { get; }

    public event Action<Scene, LoadSceneMode>? Loaded;
    public event Action<Scene>? Unloaded;
    public event Action<Scene, Scene>? ActiveChanged;

    /// <summary>The active scene; an empty untitled one is made when nothing was loaded yet.</summary>
    public Scene ActiveOrCreate
    {
        get
        {
            if (_active is null)
            {
                _active = new Scene("Untitled", -1) { isLoaded = true };
                _loaded.Add(_active);
            }
            return _active;
        }
    }

    public Scene? Active => _active;
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int BuildCount => _buildOrder.Count;

    /// <summary>Adds a scene to the build (next build index) or, with inBuild false, as a loadable scene without index.</summary>
    public void Register(SceneBuilder builder, bool inBuild = true)
    {
        if (_byName.ContainsKey(builder.Name)) throw new InvalidOperationException($"Scene '{builder.Name}' is registered twice");
        _byName[builder.Name] = builder;
        if (inBuild) _buildOrder.Add(builder);
    }

    public bool Unregister(string name)
    {
        if (!_byName.Remove(name, out var b)) return false;
        // Later scenes move down one index: with A, B, C registered, removing A makes B index 0. A
        // load already queued keeps its builder and still runs, with build index -1.
        _buildOrder.Remove(b);
        return true;
    }

    public bool CanLoad(string name) => _byName.ContainsKey(name);
    /// <summary>
    /// Gives -1 both for an unknown name and for a scene registered without a build index.
    /// </summary>
    public int BuildIndexOf(string name) => _byName.TryGetValue(name, out var b) ? _buildOrder.IndexOf(b) : -1;
    public string? NameAt(int buildIndex) => buildIndex >= 0 && buildIndex < _buildOrder.Count ? _buildOrder[buildIndex].Name : null;

    public IEnumerable<GameObject> AllRoots()
    {
        // Runs lazily: each scene's roots are copied only when the walk reaches that scene, and
        // the destroyed check happens just before each root is handed out, so objects destroyed by
        // the consumer meanwhile are skipped.
        foreach (var s in _loaded.ToArray())
            foreach (var r in s._roots.ToArray())
                if (!r._destroyed) yield return r;
        foreach (var r in DontDestroyScene._roots.ToArray())
            if (!r._destroyed) yield return r;
    }

    public IEnumerable<T> EnumerateComponents<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllRoots())
            foreach (var c in root.GetComponentsInChildrenEnum<T>(includeInactive))
                yield return c;
    }

    public AsyncOperation RequestLoad(string name, LoadSceneMode mode, bool async)
    {
        var op = new AsyncOperation();
        if (!_byName.TryGetValue(name, out var builder))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the build");
            op.Complete();
            return op;
        }
        var load = new PendingLoad(builder, mode, op, async, _engine.Time.FrameCount);
        // Only a synchronous request outside a frame runs here, and its operation is complete on
        // return. Inside a frame, replacing scenes at once would destroy objects whose code may
        // still be running.
        if (!async && !_engine.InFrame)
        {
            Perform(load);
            return op;
        }
        _pending.Add(load);
        return op;
    }

    /// <summary>At the start of a frame: loads requested in an earlier frame.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0) return;
        foreach (var load in _pending.ToArray())
        {
            // A load requested in frame 10 is passed over while the count is 10 and taken up from
            // frame 11.
            if (load.RequestFrame >= _engine.Time.FrameCount) continue;
            if (load.Async)
            {
                // A background load spends one pass reaching 0.9, so a request from frame 10 is
                // built in frame 12 at the earliest. It then stays queued at 0.9 until activation
                // is allowed.
                if (load.Op.progress < 0.9f) { load.Op.progress = 0.9f; continue; }
                if (!load.Op.allowSceneActivation) continue;
            }
            // Taken off the queue first, so an exception from an event handler cannot make the
            // same load run again next frame.
            _pending.Remove(load);
            Perform(load);
        }
    }

    public bool IsLoading => _pending.Count > 0;

    private void Perform(PendingLoad load)
    {
        if (load.Mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
        }
        int index = _buildOrder.IndexOf(load.Builder);
        var scene = new Scene(load.Builder.Name, index);
        _loaded.Add(scene);
        // Read after the unloads, so a Single load normally finds null here and reports Scene.None
        // as the old scene.
        var previous = _active;
        // Made active before the builder runs, so that the objects it creates land in this scene.
        _active = scene;
        _engine.Lifecycle.BeginBatch();
        try
        {
            load.Builder.Build();
        }
        catch (Exception e)
        {
            // A failing builder does not cancel the load: what it made so far stays, the scene
            // counts as loaded and the events still fire.
            Debug.LogException(e);
        }
        finally
        {
            _engine.Lifecycle.EndBatch();
        }
        scene.isLoaded = true;
        // With no earlier active scene, even an additive load keeps the new scene active and
        // announces the change.
        if (load.Mode == LoadSceneMode.Additive && previous is not null && previous.isLoaded)
            _active = previous; // additive loads leave the active scene as it was
        else if (!ReferenceEquals(previous, scene))
            ActiveChanged?.Invoke(previous ?? Scene.None, scene);
        Loaded?.Invoke(scene, load.Mode);
        load.Op.Complete();
    }

    public AsyncOperation Unload(Scene scene)
    {
        var op = new AsyncOperation();
        if (!_loaded.Contains(scene)) { op.Complete(); return op; }
        UnloadNow(scene);
        op.Complete();
        return op;
    }

    private void UnloadNow(Scene scene)
    {
        // Root objects are destroyed and flushed before the scene leaves the list, so Unloaded
        // handlers run after the clean-up.
        foreach (var root in scene._roots.ToArray()) _engine.Destroyer.Destroy(root, 0f);
        _engine.Destroyer.Flush();
        scene.isLoaded = false;
        _loaded.Remove(scene);
        // The most recently loaded remaining scene takes over: with A, B, C loaded and C active,
        // unloading C makes B active. Unloading the last one leaves null.
        if (ReferenceEquals(_active, scene)) _active = _loaded.LastOrDefault();
        Unloaded?.Invoke(scene);
    }

    public bool SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene)) return false;
        var previous = _active;
        _active = scene;
        // Choosing the scene that is already active succeeds without raising the event.
        if (!ReferenceEquals(previous, scene)) ActiveChanged?.Invoke(previous ?? Scene.None, scene);
        return true;
    }

    private sealed record PendingLoad(SceneBuilder Builder, LoadSceneMode Mode, AsyncOperation Op, bool Async, int RequestFrame);
}
