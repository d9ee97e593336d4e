namespace Coaster.Game.Shell;

/// <summary>What a channel item is; read from its "type" tag in lower case.</summary>
public enum ContentInfoType
{
    Video360 = 0,
    Video2D = 1,
    MusicVideo2D = 2,
    MusicAudio = 3,
    VRAd = 4,
    Image360 = 5,
    Image = 6,
    WuxRide = 7,
}
