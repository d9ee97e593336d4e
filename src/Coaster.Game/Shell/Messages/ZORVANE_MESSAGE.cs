namespace Coaster.Game.Shell;

/// <summary>A server message from the online settings' "sm_" variables: what the tile shows and the one thing a tap does.</summary>
public sealed class ZORVANE_MESSAGE
{
    public string title = "";
    public string hint = "";
    /// <summary>An address beginning "http", or the name of a built-in picture.</summary>
    public string tile = "";
    public string wux_id = "";
    public string external_link = "";
    public string video_link = "";
    /// <summary>Tapped in this process; never stored, so each start shows the message as new.</summary>
    public bool activated;
}
