namespace Coaster.Game.Shell;

/// <summary>One channel of the channel catalogue.</summary>
public class ChannelInfo
{
    public string title = "";
    /// <summary>The channel names a builder ride, whose id is <see cref="wux"/>.</summary>
    public bool isWUX;
    public string wux = "";
    public string icon = "";
}
