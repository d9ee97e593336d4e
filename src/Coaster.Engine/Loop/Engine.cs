using System.Reflection;

namespace Coaster.Engine;

/// <summary>Everything one engine instance needs from its host.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder of built-in resources; "content" beside the program by default.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public PlatformServices Platform { get; set; } = new();
    /// <summary>Services the host registers before the engine starts (backend transport, settings address...).</summary>
    public ServiceRegistry Services { get; set; } = new();
    /// <summary>The preferences store; by default the JSON file in the data folder.</summary>
    public PreferenceStore? Preferences { get; set; }
    public IClock Clock { get; set; } = new RealClock();
    /// <summary>Where log lines go besides the notices (the console by default).</summary>
    public Action<LogEntry>? LogSink { get; set; } = DefaultSink;
    /// <summary>Keep every log line in memory from the first one on (tests).</summary>
    public bool CaptureLog { get; set; }

    public static void DefaultSink(LogEntry e) => ConsoleSink(e);

    /// <summary>The console's share of the log: warnings and errors, and with <paramref name="verbose"/> every line.</summary>
    public static Action<LogEntry> ConsoleSink(bool verbose) => e => { if (verbose || e.Type != LogType.Log) ConsoleSink(e); };

    private static void ConsoleSink(LogEntry e)
    {
        var w = e.Type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
        w.WriteLine(e.Type switch { LogType.Warning => "[warn] ", LogType.Log => "", _ => "[error] " } + e.Message);
        if (e.Type == LogType.Exception && e.StackTrace.Length > 0) w.WriteLine(e.StackTrace);
    }
}

/// <summary>
/// One running engine: objects, scenes, the frame loop and its services. The game reaches it
/// through static facades (<see cref="Time"/>, <see cref="SceneManager"/>...), which read
/// <see cref="Current"/>. A new instance is a new "process": the statics still marked
/// <see cref="ResetOnNewProcessAttribute"/> are reset, and the game's composers register its parts.
/// </summary>
public sealed class Engine
{
    // One engine is current at a time: the newest, or the one a host made current to step it.
    private static Engine? _current;
    private static readonly List<Action<Engine>> _composers = new();
    private double _lastReal;
    private readonly List<EngineSystem> _systems = new();
    // The index the running frame point has reached in _systems; -1 between points.
    private int _systemCursor = -1;
    private readonly Action<EngineSystem> _fixedStep;

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running");
    public static Engine? CurrentOrNull => _current;

    internal readonly EngineTime Time = new();
    internal readonly Lifecycle Lifecycle = new();
    internal readonly Destroyer Destroyer;
    internal readonly RoutineScheduler Routines;
    internal readonly SceneSystem Scenes;
    internal readonly LogSystem Log = new();
    internal readonly ResourceSystem Resources;
    internal readonly RenderState RenderState = new();

    public MainThreadQueue MainThread { get; } = new();
    public PlatformServices Platform { get; }
    public PreferenceStore Preferences { get; }
    public InputState Input { get; } = new();
    public RenderRegistry Render { get; } = new();
    public IClock Clock { get; }
    /// <summary>The systems in the order they run at each frame point: by phase, then by when they joined.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;
    /// <summary>The services the host registered; game code asks here, tests replace entries.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>Called between late update and end of frame: the host draws here.</summary>
    public Action? DrawHook { get; set; }

    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public double RealNow => Clock.Now;
    public int FrameCount => Time.FrameCount;

    public Engine(EngineOptions options)
    {
        Platform = options.Platform;
        Services = options.Services;
        Clock = options.Clock;
        Log.Sink = options.LogSink;
        if (options.CaptureLog) Log.Capture = new List<LogEntry>();
        Destroyer = new Destroyer(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneSystem(this);
        Resources = new ResourceSystem(options.ContentRoot);
        _current = this;
        ResetProcessState();
        Preferences = options.Preferences ?? PreferenceStore.OpenFile(Path.Combine(Platform.DataDir, "preferences.json"));
        Action<Engine>[] composers;
        lock (_composers) composers = _composers.ToArray();
        foreach (var compose in composers) compose(this);
        Scenes.Loaded += (scene, _) => { for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneLoaded(scene); };
        _fixedStep = s => s.FixedStep(Time.FixedDeltaTime);
        _lastReal = Clock.Now;
    }

    /// <summary>
    /// Adds a step every new engine runs once the host's services are in (a game registers how its parts
    /// are made there, leaving what the host registered); the current engine, if any, runs it at once.
    /// </summary>
    public static void AddComposer(Action<Engine> compose)
    {
        lock (_composers) _composers.Add(compose);
        if (_current is { } running) compose(running);
    }

    /// <summary>Makes this engine the one the static facades read: a host does so before it runs a frame.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Captures every log line into a list (tests read it).</summary>
    public List<LogEntry> CaptureLog()
    {
        Log.Capture ??= new List<LogEntry>();
        return Log.Capture;
    }

    public event Action<string, string, LogType>? LogMessage
    {
        add => Log.MessageReceived += value;
        remove => Log.MessageReceived -= value;
    }

    /// <summary>Joins a system to the frame after every system of its phase or an earlier one.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Phase > system.Phase) at--;
        _systems.Insert(at, system);
        // A system that joins while a frame point runs (physics on the first collider) runs there
        // when it lands after the one running now; the running one is not called twice.
        if (at <= _systemCursor) _systemCursor++;
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    private void RunSystems(Action<EngineSystem> call)
    {
        try
        {
            for (_systemCursor = 0; _systemCursor < _systems.Count; _systemCursor++)
            {
                try
                {
                    call(_systems[_systemCursor]);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            _systemCursor = -1;
        }
    }

    /// <summary>Runs one frame: fixed steps, updates, routines, late updates, drawing, end-of-frame routines.</summary>
    public void RunFrame()
    {
        _current = this;
        double now = Clock.Now;
        float realDelta = (float)Math.Max(0, now - _lastReal);
        _lastReal = now;
        InFrame = true;
        try
        {
            Time.BeginFrame(now, realDelta);
            Input.BeginFrame();
            MainThread.Pump();
            Scenes.ProcessPending();
            Lifecycle.RunStarts();

            // Fixed steps catch scaled time up in steps of the fixed length.
            int steps = 0;
            while (Time.FixedTime + Time.FixedDeltaTime <= Time.Time + 1E-6f && steps < 50)
            {
                Time.FixedTime += Time.FixedDeltaTime;
                Time.InFixedStep = true;
                Lifecycle.FixedUpdates.Run(static b => b.FixedUpdate());
                RunSystems(_fixedStep);
                Time.InFixedStep = false;
                Routines.RunFixed();
                steps++;
            }
            if (steps == 50) Time.FixedTime = Time.Time;

            RunSystems(static s => s.EarlyUpdate());
            Lifecycle.RunStarts();
            Lifecycle.Updates.Run(static b => b.Update());
            Routines.RunFrame();
            Destroyer.RunDelayed();
            Lifecycle.LateUpdates.Run(static b => b.LateUpdate());
            RunSystems(static s => s.LateUpdate());
            RunSystems(static s => s.PreRender());
            if (DrawHook is { } draw) Guard(draw);
            Routines.RunEndOfFrame();
            Destroyer.Flush();
        }
        finally
        {
            Time.InFixedStep = false;
            InFrame = false;
        }
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Wakes a component now even while a scene is being built (when waking is otherwise held back
    /// until the build ends): for process-wide objects that code needs at once.
    /// </summary>
    public void WakeNow(Component component) => Lifecycle.Wake(component);

    /// <summary>Tells every active behaviour that the window lost or regained focus.</summary>
    public void SetFocus(bool focused)
    {
        if (Platform.Focused == focused) return;
        Platform.Focused = focused;
        foreach (var b in Scenes.EnumerateComponents<Behaviour>(false).ToArray())
        {
            Guard(() => b.OnApplicationFocus(focused));
            Guard(() => b.OnApplicationPause(!focused));
        }
    }

    /// <summary>The end of the process: quit notices, then the preferences are written.</summary>
    public void Shutdown()
    {
        // Quit notices read the facades: they must see this engine, and another one stays current afterwards.
        var previous = _current;
        _current = this;
        foreach (var b in Scenes.EnumerateComponents<Behaviour>(true).ToArray())
            Guard(b.OnApplicationQuit);
        foreach (var s in _systems.ToArray()) Guard(s.Shutdown);
        try
        {
            Preferences.Save();
        }
        catch (IOException e)
        {
            Debug.LogError($"Could not save preferences: {e.Message}");
        }
        // The engine owns what the host registered: an embedded database closes with its process.
        Services.DisposeAll(e => Debug.LogException(e));
        _current = ReferenceEquals(previous, this) ? null : previous;
    }

    private static readonly Dictionary<Assembly, MethodInfo[]> _resetMethods = new();

    private static void ResetProcessState()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            MethodInfo[]? methods;
            lock (_resetMethods)
            {
                if (!_resetMethods.TryGetValue(asm, out methods))
                    _resetMethods[asm] = methods = References(asm) ? FindResetMethods(asm) : Array.Empty<MethodInfo>();
            }
            foreach (var m in methods) m.Invoke(null, null);
        }
    }

    private static MethodInfo[] FindResetMethods(Assembly asm)
    {
        Type[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        return types
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<ResetOnNewProcessAttribute>() is not null && m.GetParameters().Length == 0)
            .ToArray();
    }

    private static readonly string _engineName = typeof(Engine).Assembly.GetName().Name!;

    private static bool References(Assembly asm) =>
        asm == typeof(Engine).Assembly || asm.GetReferencedAssemblies().Any(r => r.Name == _engineName);
}
