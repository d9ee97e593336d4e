/*
 * Carries the data of one promotion from its source to the tile that shows it.
 * CrossPromoData.AddData creates feed entries and PubnativeRT creates realtime ones, adding
 * beacons. The class defines no equality of its own, so the tile can tell by reference whether it
 * still shows the same entry.
 */
namespace Coaster.Game.Ads;

/// <summary>One promoted app of the cross-promotion feed.</summary>
public sealed class CrossPromoEntry
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public string linkURL;
    public string title;
    public string tileURL;
    public string hint;
    public string customer;
    public string appid;
    /// <summary>
    /// Makes the tile download the picture itself without waiting for another tile, and keeps it
    /// out of the shared cache.
    /// </summary>
    public bool isRealtime;
    public bool allowVR;
    public List<string> impressionBeacons = new();
    public List<string> clickBeacons = new();
#pragma warning restore IDE1006

    public CrossPromoEntry(string pTitle, string pTile, string pLink, string sHint, string pCustomer, string pAppID, bool pAllowVR)
    {
        title = pTitle;
        tileURL = pTile;
        linkURL = pLink;
        hint = sHint;
        customer = pCustomer;
        appid = pAppID;
        allowVR = pAllowVR;
    }

    /// <summary>The link; for a notification our own campaigns are marked as coming from one.</summary>
    public string GetLink(bool forNotification) =>
        forNotification && string.IsNullOrEmpty(customer) ? linkURL.Replace("utm_campaign%3D", "utm_campaign%3Dn_", StringComparison.Ordinal) : linkURL;

    /// <summary>The name impressions and clicks are counted under.</summary>
    public string GetTrackingName()
    {
        if (!string.IsNullOrEmpty(title)) return title;
        // A prefixed tile "race.png" is counted as "race.png"; a picture hosted elsewhere falls
        // through to the app id.
        if (tileURL.Contains(CrossPromoData.TILE_PREFIX, StringComparison.Ordinal)) return tileURL.Replace(CrossPromoData.TILE_PREFIX, "", StringComparison.Ordinal);
        if (!string.IsNullOrEmpty(appid)) return appid;
        return customer ?? "";
    }
}
