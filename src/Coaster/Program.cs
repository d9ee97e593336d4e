/*
 * Runs the game from the command line: the arguments are parsed, the platform, log sink and
 * services are set up, and only then is the engine created on them. The scene name is checked and
 * loaded before a host, real-time headless or desktop window, runs the frames. Exit code 2 stands
 * for a refused option, build profile or scene name, 1 for an input script that ended with an
 * error, 0 for help or a normal end. Once the engine exists, these exits shut it down first.
 */
using Coaster;
using Coaster.Desktop;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;

var (options, error) = LaunchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.UsageWithScenes(CoasterGame.SceneNames()));
    return 0;
}

var platform = new PlatformServices
{
    Device = options.Device,
    ScreenWidth = options.Width,
    ScreenHeight = options.Height,
};
if (options.DataDir is not null) platform.DataDir = Path.GetFullPath(options.DataDir);
// The log file and the embedded backend are both given this folder below, so it is made first; a
// folder that already exists is left as it is.
Directory.CreateDirectory(platform.DataDir);

// Every line goes to the log file; the console shows warnings and errors unless --verbose.
using var logFile = LogFile.TryInDataFolder(platform.DataDir, out string? logError);
if (logError is not null) Console.Error.WriteLine("[warn] " + logError);
var console = EngineOptions.ConsoleSink(options.Verbose);
var engineOptions = new EngineOptions
{
    Platform = platform,
    LogSink = e => { logFile?.Write(e); console(e); },
};
LaunchServices.Register(engineOptions.Services, options, platform.DataDir);
var engine = new Engine(engineOptions);
// The stand-in for a link that started the game: the start road opens this ride.
if (options.OpenRide is { } ride) Coaster.Game.Shell.FetchContent._launchRideId = ride;
if (engine.Services.Find<Coaster.Game.Framework.BuildProfileChoice>() is { } profile && !profile.IsShipped())
{
    Console.Error.WriteLine($"No build profile named '{profile.Name}' ships with the game (see content/{Coaster.Game.Framework.BuildProfileChoice.Folder})");
    engine.Shutdown();
    return 2;
}
// Registration comes before the name check, since CanLoad and SceneNames answer for registered
// scenes.
CoasterGame.RegisterScenes();
string scene = options.Scene ?? CoasterGame.StartScene();
if (!SceneManager.CanLoad(scene))
{
    Console.Error.WriteLine($"No scene named '{scene}'");
    Console.Error.WriteLine(LaunchOptions.SceneList(CoasterGame.SceneNames()));
    engine.Shutdown();
    return 2;
}
SceneManager.LoadScene(scene);

var script = options.Input is { } input ? new InputScriptPlayer(input) : null;
FrameStats stats;
if (options.Headless)
{
    if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs the window; ignored with --headless");
    var host = new RealtimeHeadlessHost(engine) { InputScript = script };
    host.Run(options.Frames);
    stats = host.Stats;
}
else
{
    var host = new DesktopHost(engine) { InputScript = script };
    host.Run(options.Width, options.Height, "Coaster", options.Frames, options.Screenshot);
    stats = host.Stats;
}
engine.Shutdown();
if (options.Stats)
{
    foreach (var line in stats.SceneLoadLines()) Console.WriteLine(line);
    Console.WriteLine(stats.Summary());
}
// Read after the shutdown and the statistics, so a failed script still prints its frame figures
// before the exit code turns to 1.
if (script?.Error is { } failed)
{
    Console.Error.WriteLine(failed);
    return 1;
}
return 0;
