using System.Globalization;
using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>What a ride document needs and keeps, worked out from the document and the content catalogue alone.</summary>
public static class RideContent
{
    /// <summary>
    /// The bundles a ride needs, each once, in order: the scenery's bundle, then the bundle of every pack that a ride
    /// prop belongs to. Bundle names come only from the scenery and the catalogue, never from the document; an empty
    /// name is left out, as nothing can be downloaded under it.
    /// </summary>
    public static List<string> RequiredBundles(string? sceneryBundle, IEnumerable<WUXO_CONTENT_PROP> props, WUXO_CONTENT_DATABASE catalogue)
    {
        var bundles = new List<string>();
        if (!string.IsNullOrEmpty(sceneryBundle)) bundles.Add(sceneryBundle);
        foreach (var prop in props)
        {
            foreach (var pack in catalogue.propPacks)
            {
                if (pack.packId != prop.packId || string.IsNullOrEmpty(pack.assetBundle)) continue;
                if (!bundles.Contains(pack.assetBundle)) bundles.Add(pack.assetBundle);
            }
        }
        return bundles;
    }

    /// <summary>
    /// A document's props as the builder's own records: price, pack, title and icon come from the catalogue by prop id,
    /// only the paid state from the document, so no document sets what a prop costs. A prop the catalogue does not hold
    /// is left out, with one warning for all of them.
    /// </summary>
    public static List<WUXO_CONTENT_PROP> FromCatalogue(IEnumerable<WUXO_CONTENT_PROP> props, WUXO_CONTENT_DATABASE catalogue)
    {
        var known = new Dictionary<string, WUXO_CONTENT_PROP>(StringComparer.Ordinal);
        foreach (var pack in catalogue.propPacks)
            foreach (var prop in pack.props)
                known.TryAdd(prop.propId, prop);
        var own = new List<WUXO_CONTENT_PROP>();
        int unknown = 0;
        foreach (var prop in props)
        {
            if (!known.TryGetValue(prop.propId, out var record))
            {
                unknown++;
                continue;
            }
            var copy = record.Copy();
            copy.ps = prop.ps == 0 ? 0 : 1;
            own.Add(copy);
        }
        if (unknown > 0)
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Ride document: {0} props that the content catalogue does not hold were left out", unknown));
        return own;
    }

    /// <summary>The bundle a ride prop's object is taken from: its pack's, or "" when the catalogue has no such pack.</summary>
    public static string PropBundle(WUXO_CONTENT_PROP prop, WUXO_CONTENT_DATABASE catalogue) =>
        catalogue.propPacks.FirstOrDefault(p => p.packId == prop.packId)?.assetBundle ?? "";

    /// <summary>The content version a ride needs: the largest of its built pieces' template versions, 0 without pieces.</summary>
    public static int MinContentVersion(IEnumerable<int> pieceContentVersions) => pieceContentVersions.DefaultIfEmpty(0).Max();

    /// <summary>
    /// The props to show of a ride: all of them when the player may edit it or when they are no more than
    /// <paramref name="recommended"/> (the device's prop count); else that many, picked at random from the game's
    /// generator, in the order picked. The list given is never changed.
    /// </summary>
    public static List<WUXO_CONTENT_PROP> ReduceProps(IReadOnlyList<WUXO_CONTENT_PROP> props, bool canEdit, int recommended)
    {
        if (canEdit || recommended >= props.Count) return props.ToList();
        var left = props.ToList();
        var kept = new List<WUXO_CONTENT_PROP>(recommended);
        for (int i = 0; i < recommended; i++)
        {
            int pick = GameRandom.Range(0, left.Count);
            kept.Add(left[pick]);
            left.RemoveAt(pick);
        }
        Debug.Log("@@@@@@@@PROPS LOADEDING... " + recommended.ToString(CultureInfo.InvariantCulture));
        return kept;
    }
}
