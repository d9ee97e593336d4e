namespace Coaster.Engine;

/// <summary>
/// The engine without a window, on a clock that moves only when the host steps it: tests run the
/// real frame loop frame by frame, fast and repeatable. Opened addresses are only recorded. It has
/// the systems every host has (UI events, audio without an output device, the overlay).
/// </summary>
public sealed class HeadlessHost : GameHost, IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly string? _tempDir;

    /// <param name="dataDir">The per-user data folder; a new temporary folder when null.</param>
    /// <param name="services">Registers the test's own services (transport, recorders, network state).</param>
    /// <param name="filePreferences">Keep preferences in the data folder's file (restarts read them back) instead of memory.</param>
    public HeadlessHost(string? dataDir = null, bool filePreferences = false, PlatformServices? platform = null, string? contentRoot = null,
        Action<LogEntry>? logSink = null, Action<ServiceRegistry>? services = null)
    {
        if (dataDir is null)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "coaster-test-" + Guid.NewGuid().ToString("N"));
            dataDir = _tempDir;
        }
        Directory.CreateDirectory(dataDir);
        platform ??= new PlatformServices();
        platform.DataDir = dataDir;
        var options = new EngineOptions
        {
            Clock = _clock,
            Platform = platform,
            Preferences = filePreferences ? null : PreferenceStore.InMemory(),
            LogSink = logSink,
            CaptureLog = true,
        };
        // A test's own services go in before the engine starts, so no game code sees the defaults.
        services?.Invoke(options.Services);
        if (contentRoot is not null) options.ContentRoot = contentRoot;
        Attach(new Engine(options));
        Log = Engine.CaptureLog();
    }

    public List<LogEntry> Log { get; }
    public ManualClock Clock => _clock;
    public string DataDir => Engine.Platform.DataDir;

    /// <summary>Real seconds each frame takes (1/60 by default).</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _clock.Advance(FrameSeconds);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames until this many real seconds have passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = _clock.Now + seconds - 1E-9;
        while (_clock.Now < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until background work (web requests) has reported back, within a real-time limit.</summary>
    public bool RunUntilReal(Func<bool> condition, double realSecondsLimit = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSecondsLimit)
        {
            if (condition()) return true;
            Step();
            if (Engine.MainThread.Pending == 0) Thread.Sleep(1);
        }
        return condition();
    }

    public IEnumerable<string> Errors => Log.Where(l => l.Type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.Message);

    public void Dispose()
    {
        Engine.Shutdown();
        if (_tempDir is not null)
        {
            try { Directory.Delete(_tempDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
