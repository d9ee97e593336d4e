namespace Coaster.Game.Ads;

/// <summary>The service's answer to the set request; only the items are used.</summary>
public sealed class CrossPromoSet
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public string appid = "";
    public string refresh = "";
    public string order = "";
    public List<CrossPromoItem> items = new();
#pragma warning restore IDE1006
}
