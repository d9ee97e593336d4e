using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Server;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online;

/// <summary>
/// A real backend (embedded database or a server on 127.0.0.1) and game devices that use it through the cloud client,
/// one running at a time as the engine is process-wide. Each device has its own data folder and preferences.
/// </summary>
public sealed class CloudWorld : IAsyncDisposable
{
    private readonly RunningServer? _server;
    private readonly List<string> _folders = new();
    private readonly bool _viaCommandLine;

    public TransportKind Kind { get; }
    public string BackendFolder { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public RecordingTransport? Transport { get; private set; }

    private CloudWorld(TransportKind kind, string backendFolder, RunningServer? server, bool viaCommandLine)
    {
        Kind = kind;
        BackendFolder = backendFolder;
        _server = server;
        _viaCommandLine = viaCommandLine;
    }

    /// <param name="viaCommandLine">Wire the transport as the executable does: "--backend URL", or the database in the device's data folder.</param>
    /// <param name="levels">The backend's experience-level table; the backend's own when left out.</param>
    /// <param name="options">The backend's options, made on the world's manual backend clock (<see cref="BackendClock"/>).</param>
    public static async Task<CloudWorld> Start(TransportKind kind, bool viaCommandLine = false, bool synchronous = false, LevelTable? levels = null,
        Func<OffsetClock, BackendOptions>? options = null)
    {
        var clock = new OffsetClock();
        var backendOptions = options?.Invoke(clock) ?? FastOptions(levels, clock);
        var folder = Path.Combine(Path.GetTempPath(), "coaster-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        RunningServer? server = kind == TransportKind.Http
            ? await BackendServer.StartAsync(new ServerSettings("http://127.0.0.1:0", Path.Combine(folder, "server.db"), null, backendOptions))
            : null;
        var world = new CloudWorld(kind, folder, server, viaCommandLine) { _synchronous = synchronous, _options = backendOptions, BackendClock = clock };
        world.NewDevice();
        return world;
    }

    private bool _synchronous;
    private BackendOptions _options = null!;

    /// <summary>The backend's clock: it stands still until a test moves it.</summary>
    public OffsetClock BackendClock { get; private init; } = null!;

    private static BackendOptions FastOptions(LevelTable? levels, OffsetClock clock) =>
        levels is null ? new() { PasswordIterations = 1000, Clock = clock } : new() { PasswordIterations = 1000, Levels = levels, Clock = clock };

    /// <summary>Quits the running device and starts another with a new data folder.</summary>
    public void NewDevice()
    {
        var dir = Path.Combine(BackendFolder, "device-" + _folders.Count);
        _folders.Add(dir);
        Launch(dir);
    }

    /// <summary>Quits the game and starts it again on the same device: preferences and embedded database come back from disk.</summary>
    public void Restart() => Launch(_folders[^1]);

    /// <summary>Quits the running device and starts the <paramref name="index"/>th one again (0 is the first), as it was left.</summary>
    public void UseDevice(int index) => Launch(_folders[index]);

    private void Launch(string dataDir)
    {
        // Calls the game sent without waiting (a payment after a publish) reach the backend before the game quits,
        // as they would on a device that stays up a moment longer.
        var sent = System.Diagnostics.Stopwatch.StartNew();
        while (Transport is { InFlight: > 0 } && sent.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        Host?.Dispose();
        Transport = null;
        Host = new HeadlessHost(dataDir, filePreferences: true, services: s =>
        {
            if (_viaCommandLine)
            {
                // The executable's own wiring from its options.
                string[] launch = _server is not null ? ["--backend", _server.Address.ToString()] : [];
                LaunchServices.Register(s, LaunchOptions.Parse(launch).options!, dataDir);
                return;
            }
            IBackendTransport inner = _server is not null
                ? new HttpTransport(_server.Address)
                : new InProcessTransport(BackendFolder, _options);
            s.Add<IBackendTransport>(Transport = new RecordingTransport(inner, _synchronous));
        });
    }

    /// <summary>Makes a call, runs frames until one of its callbacks answers, and returns what it got.</summary>
    public (T? ok, CloudResult? fail) Run<T>(Action<Action<T>, Action<CloudResult>> call) where T : class
    {
        T? ok = null;
        CloudResult? fail = null;
        int answers = 0;
        call(r => { ok = r; answers++; }, f => { fail = f; answers++; });
        Assert.True(Host.RunUntilReal(() => answers > 0, 20), "no callback arrived");
        Host.Step();
        Assert.Equal(1, answers);
        return (ok, fail);
    }

    public T Ok<T>(Action<Action<T>, Action<CloudResult>> call) where T : class
    {
        var (ok, fail) = Run(call);
        Assert.True(fail is null, "expected success, got " + fail);
        return ok!;
    }

    public CloudResult Fails<T>(Action<Action<T>, Action<CloudResult>> call) where T : class
    {
        var (ok, fail) = Run(call);
        Assert.True(ok is null, "expected a failure");
        return fail!;
    }

    public CloudResult SignIn() => Ok<CloudResult>((ok, fail) => qvCloud.Authenticate(ok, fail));

    /// <summary>Lets the session idle past the 1200-second limit.</summary>
    public void IdleOut()
    {
        Host.Clock.Advance(qvCloud.SESSION_TIMEOUT);
        Host.Step();
    }

    public async ValueTask DisposeAsync()
    {
        Host?.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        try { Directory.Delete(BackendFolder, recursive: true); } catch (IOException) { }
    }
}
