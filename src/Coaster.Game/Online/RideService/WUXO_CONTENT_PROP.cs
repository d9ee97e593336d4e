namespace Coaster.Game.Online;

/// <summary>One prop of a pack.</summary>
public class WUXO_CONTENT_PROP : DATA_CONTAINER
{
    public string propId = "";
    public string title = "";
    public string icon = "";
    /// <summary>Cash price of placing the prop.</summary>
    public int price;
    /// <summary>1 once the ride holding the placed prop was published; 0 while its price is only reserved.</summary>
    public int ps;
    /// <summary>The owning pack's id, set when the catalogue loads.</summary>
    public string packId = "";

    /// <summary>An independent copy: marking it paid never reaches the record it was taken from.</summary>
    public WUXO_CONTENT_PROP Copy() => (WUXO_CONTENT_PROP)MemberwiseClone();
}
