using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>The music choice that outlives a scene: one per engine, in its registry.</summary>
internal sealed class MusicState
{
    public string ContentUrl = "";

    public static MusicState Current => Engine.Engine.Current.Services.AddIfMissing(static () => new MusicState());
}
