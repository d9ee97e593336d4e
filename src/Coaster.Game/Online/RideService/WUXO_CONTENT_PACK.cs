namespace Coaster.Game.Online;

/// <summary>One content pack: its licence key, its bundle and its props.</summary>
public class WUXO_CONTENT_PACK : DATA_CONTAINER
{
    /// <summary>The pack's content id, also the licence key that unlocks it.</summary>
    public string packId = "";
    public string assetBundle = "";
    public bool sceneryBundle;
    public string title = "";
    public string icon = "";
    /// <summary>The level at which the pack unlocks without a licence.</summary>
    public int requiredXp;
    /// <summary>The licence's price in crowns.</summary>
    public int unlockPrice;
    public int minContentVersion;
    public string sceneryTags = "";
    public List<WUXO_CONTENT_PROP> props = new();
}
