using System.Diagnostics;
using Coaster.Engine.UI;

namespace Coaster.Engine;

/// <summary>
/// What every host does with an engine: installs the engine's systems and, on the real clock, paces
/// the frames. A host differs only in what it adds around that (a window, drawing, a manual clock).
/// </summary>
/// <remarks>
/// The systems run in the order of <see cref="SystemPhase"/> at each frame point; how the phases
/// sit in the frame:
/// <list type="bullet">
/// <item>Input: the host reads the devices before the frame begins; input systems run first at each point.</item>
/// <item>Head tracking and UI and gaze events: at EarlyUpdate, before the behaviours' Update.</item>
/// <item>Game updates: the behaviours' Update; game systems at EarlyUpdate or LateUpdate around it.</item>
/// <item>Physics: at the fixed steps, which come before the updates in every frame.</item>
/// <item>Audio: at LateUpdate, after the game's late updates.</item>
/// <item>Drawing: at PreRender (the overlay), then the host's draw hook.</item>
/// </list>
/// The host installs UI events, audio and the overlay; physics joins on the first collider and game
/// systems when the game adds them, each in its phase.
/// </remarks>
public abstract class GameHost
{
    private Engine? _engine;
    private AudioSystem? _audio;

    protected GameHost(Engine engine) => Attach(engine);

    /// <summary>For a host that makes its engine in its own constructor; it calls <see cref="Attach"/>.</summary>
    protected GameHost()
    {
    }

    public Engine Engine => _engine ?? throw new InvalidOperationException("The host has no engine yet");
    /// <summary>The engine's audio; silent until the host gives it an output device.</summary>
    public AudioSystem Audio => _audio ?? throw new InvalidOperationException("The host has no engine yet");

    /// <summary>Takes the engine this host runs and installs the engine's systems in it.</summary>
    protected void Attach(Engine engine)
    {
        if (_engine is not null) throw new InvalidOperationException("The host already runs an engine");
        _engine = engine;
        InstallSystems(engine);
        _audio = engine.GetSystem<AudioSystem>();
    }
    /// <summary>Frames a second that <see cref="RunFrames"/> aims at.</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>
    /// Scripted input that stands in for the devices while it plays (<c>--input</c>); the run ends
    /// after its last step. A host reads no devices while <see cref="ScriptPlaying"/>.
    /// </summary>
    public InputScriptPlayer? InputScript { get; set; }
    protected bool ScriptPlaying => InputScript is { Finished: false };
    /// <summary>Durations of the frames run by <see cref="RunFrames"/>.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Joins the engine's own systems; systems already there (a scene loaded first) stay.</summary>
    private static void InstallSystems(Engine engine)
    {
        if (engine.GetSystem<UISystem>() is null) engine.AddSystem(new UISystem());
        if (engine.GetSystem<AudioSystem>() is null) engine.AddSystem(new AudioSystem());
        DevGuiSystem.Install(engine);
    }

    /// <summary>
    /// Runs frames on the engine's clock at <see cref="TargetFps"/>, sleeping for what is left of each
    /// frame, until the game quits, <see cref="StopRequested"/> or <paramref name="maxFrames"/> frames
    /// (0: no limit) have run.
    /// </summary>
    protected void RunFrames(int maxFrames)
    {
        var watch = new Stopwatch();
        double budget = 1.0 / Math.Max(1, TargetFps);
        int frames = 0;
        long lastStart = 0;
        var loaded = new List<string>();
        void OnLoaded(Scene scene, LoadSceneMode mode) => loaded.Add(scene.name);
        Engine.Scenes.Loaded += OnLoaded;
        try
        {
            while (!StopRequested && !Engine.QuitRequested && (maxFrames <= 0 || frames < maxFrames))
            {
                long start = Stopwatch.GetTimestamp();
                if (lastStart != 0) Stats.AddInterval(Stopwatch.GetElapsedTime(lastStart, start).TotalMilliseconds);
                lastStart = start;
                watch.Restart();
                BeforeFrame(maxFrames);
                // The frame after the script's last step is the run's last.
                if (InputScript is { } script && !script.Feed(Engine)) Engine.RequestQuit();
                Engine.RunFrame();
                frames++;
                AfterFrame(frames == maxFrames || Engine.QuitRequested);
                Stats.Add(watch.Elapsed.TotalMilliseconds);
                // A scene is built early in the frame that loads it, and drawn at its end.
                foreach (var name in loaded) Stats.AddSceneLoad(name, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                loaded.Clear();
                double left = budget - watch.Elapsed.TotalSeconds;
                if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }
        finally
        {
            Engine.Scenes.Loaded -= OnLoaded;
        }
    }

    /// <summary>True when the host itself ends the run (its window was closed).</summary>
    protected virtual bool StopRequested => false;

    /// <summary>Before each paced frame: read the devices, the screen size and focus.</summary>
    protected virtual void BeforeFrame(int maxFrames) { }

    /// <summary>After each paced frame; <paramref name="lastFrame"/> when the run ends with it.</summary>
    protected virtual void AfterFrame(bool lastFrame) { }
}
