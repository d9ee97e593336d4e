/*
 * Builds a whole game for the shell tests: a temporary content folder, a data folder, a backend in
 * process and the scene registrations, then logs each scene load with its time. Construct it
 * first, since the scenes and the log are wired there, and call Boot next to reach the start
 * scene. LoadedAt and RunUntilScene then look up or await scene changes, and Dispose shuts the
 * game down and removes the folders it made.
 */
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Shell;
using Coaster.Tests.Framework;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Shell;

/// <summary>
/// The game booted headless with the shell's real start scene and an embedded backend, over a content folder
/// whose built-in catalogue the test writes (none: the resource is missing). "open_ride_event" is a stand-in until the shared-ride scene is here.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public const string Catalogue = """
        <settings><channels>
          <channel title="Loop" wux="house-ride-1" icon="_stock" />
          <channel title="Videos"><content title="Drop" url="https://example.com/drop.mp4" /></channel>
        </channels></settings>
        """;

    private readonly string _root;
    private readonly string _data;
    private readonly bool _ownsData;

    /// <param name="transport">Wraps the embedded backend (to hold or fail its answers).</param>
    public ShellWorld(string? catalogue = Catalogue, Action<JObject, JObject>? settings = null, PlatformServices? platform = null, string? dataDir = null,
        Func<IBackendTransport, IBackendTransport>? transport = null)
    {
        _root = GameLaunch.WriteContent(settings ?? ((_, _) => { }));
        if (catalogue is not null) File.WriteAllText(Path.Combine(_root, "cinema.xml"), catalogue);
        _data = dataDir ?? Directory.CreateTempSubdirectory("coaster-shell-").FullName;
        // A folder passed in belongs to the caller and outlives this world, so another world can
        // boot over the same data.
        _ownsData = dataDir is null;
        Game = new GameLaunch(_root, _data, platform, services: s =>
        {
            IBackendTransport embedded = new InProcessTransport(_data);
            s.Add(transport is null ? embedded : transport(embedded));
        });
        // Both names are cleared first so that RegisterScenes supplies the shell's own versions of
        // them.
        SceneManager.Unregister(SceneNames.Startup);
        SceneManager.Unregister(SceneNames.FetchContent);
        CoasterGame.RegisterScenes();
        if (!SceneManager.CanLoad(SceneNames.OpenRideEvent))
            SceneManager.Register(new Coaster.Tests.VrInput.BuiltScene(SceneNames.OpenRideEvent, () => new GameObject("shared ride")), inBuild: false);
        // Subscribed before Boot, so the start scene's own load is logged too.
        SceneManager.sceneLoaded += (scene, _) => Loads.Add((scene.name, Host.Clock.Now));
    }

    public GameLaunch Game { get; }
    public HeadlessHost Host => Game.Host;
    public List<(string name, double at)> Loads { get; } = new();
    public string Scene => SceneManager.GetActiveScene().name;

    public ShellWorld Boot()
    {
        Game.Boot();
        Game.RunToStartScene();
        return this;
    }

    /// <summary>
    /// Takes the latest load of that scene and throws if it was never loaded.
    /// </summary>
    public double LoadedAt(string scene) => Loads.Last(l => l.name == scene).at;

    public void RunUntilScene(string scene, double seconds = 30) =>
        Assert.True(Game.RunUntil(() => Scene == scene, seconds), $"never reached {scene}, at {Scene}: " + string.Join(" / ", Game.Warnings));

    public IEnumerable<IReadOnlyDictionary<string, object>> Events(string name) =>
        Game.Analytics.Events.Where(e => e.Name == name).Select(e => e.Data);

    public void Dispose()
    {
        // The game goes first, so that it no longer uses the folders when they are deleted.
        Game.Dispose();
        try
        {
            Directory.Delete(_root, true);
            if (_ownsData) Directory.Delete(_data, true);
        }
        catch (IOException) { }
    }
}
