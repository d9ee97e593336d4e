using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Tests.Framework;

namespace Coaster.Tests.FrameworkServices;

/// <summary>
/// The game started on the headless host and moved on to its start scene, so the framework is up
/// and objects a test makes stay in the scene it is in.
/// </summary>
internal sealed class FrameworkWorld : IDisposable
{
    public FrameworkWorld(PlatformServices? platform = null, Action<BuildProfile>? profile = null, bool filePreferences = false, string? dataDir = null)
    {
        Game = new GameLaunch(dataDir: dataDir, platform: platform, filePreferences: filePreferences).Boot();
        Game.RunToStartScene();
        Host.Step(2);
        profile?.Invoke(Profile);
    }

    public GameLaunch Game { get; }
    public HeadlessHost Host => Game.Host;
    public BuildProfile Profile => QvApi.Settings.BuildProfile;

    public bool RunUntilReal(Func<bool> condition, double seconds = 10) => Host.RunUntilReal(condition, seconds);

    public IEnumerable<string> Warnings => Host.Log.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    public void Dispose() => Game.Dispose();
}
