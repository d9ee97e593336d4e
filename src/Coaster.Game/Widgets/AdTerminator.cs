/*
 * On waking with ads off, finds the link tiles, tile ads and billboards in the loaded scenes and
 * removes them, together with the objects listed by hand.
 */
using Coaster.Engine;
using Coaster.Game.Ads;

namespace Coaster.Game.Widgets;

/// <summary>Removes a scene's ad surfaces, once, when it wakes in a build without ads.</summary>
public sealed class AdTerminator : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>
    /// Further objects to deactivate when ads are off; empty slots are skipped.
    /// </summary>
    public GameObject[] customDisables = [];
#pragma warning restore IDE1006

    protected override void Awake()
    {
        if (AdService.AreAdsEnabled()) return;
        // The three searches finish before anything is removed. Tiles are then destroyed, while
        // billboards are deactivated and remain in the scene.
        var links = FindObjectsOfType<UILinkTile>();
        var billboards = FindObjectsOfType<BillboardAd>();
        var tiles = FindObjectsOfType<UITileAd>();
        foreach (var l in links) Destroy(l.gameObject);
        foreach (var b in billboards) b.gameObject.SetActive(false);
        foreach (var t in tiles) Destroy(t.gameObject);
        foreach (var go in customDisables)
            if (go != null) go.SetActive(false);
    }
}
