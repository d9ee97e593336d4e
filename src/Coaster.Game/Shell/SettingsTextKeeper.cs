using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>Lives on the entry object from the first scene on and keeps the raw online settings text for the start scene.</summary>
public sealed class SettingsTextKeeper : Behaviour
{
    protected override void Awake() => QvApi.OnSettingsFileLoaded += Keep;

    protected override void OnDestroy() => QvApi.OnSettingsFileLoaded -= Keep;

    private static void Keep(string text) => FetchContent.overrideChannelData = text;
}
