namespace Coaster.Game.Shell;

/// <summary>One item of a channel. Its address comes from outside: it is opened only through the engine's checked opening.</summary>
public class ContentInfo
{
    public string title = "";
    public string url = "";
    /// <summary>Start position in seconds; negative plays from the beginning.</summary>
    public float startSeek = -1f;
    public int quality = 720;
    public ContentInfoType type = ContentInfoType.Video360;
    public PlayerType playerType = PlayerType.UseDefault;

    public static ContentInfoType TypeOf(string tag) => tag.ToLowerInvariant() switch
    {
        "video-2d" => ContentInfoType.Video2D,
        "musicvideo-2d" => ContentInfoType.MusicVideo2D,
        "audio" => ContentInfoType.MusicAudio,
        "vrad" => ContentInfoType.VRAd,
        "image-360" => ContentInfoType.Image360,
        "image" => ContentInfoType.Image,
        "wux" => ContentInfoType.WuxRide,
        _ => ContentInfoType.Video360,
    };

    public static PlayerType PlayerOf(string tag) => tag.ToLowerInvariant() switch
    {
        "360" => PlayerType.Surround360,
        "fullscreen" => PlayerType.StaticFullscreen,
        "emulated360" => PlayerType.Emulate2dTo360,
        "cinema360" => PlayerType.Cinema360,
        "plane360" => PlayerType.Plane360,
        "club360" => PlayerType.Club360,
        _ => PlayerType.UseDefault,
    };
}
