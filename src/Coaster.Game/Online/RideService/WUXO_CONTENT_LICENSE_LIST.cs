namespace Coaster.Game.Online;

/// <summary>The player's owned content, keyed by content id.</summary>
public class WUXO_CONTENT_LICENSE_LIST : DATA_CONTAINER
{
    public Dictionary<string, WUXO_CONTENT_LICENSE> licenses = new();
}
