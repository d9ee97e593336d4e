using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// Makes the bundles a ride document names available before the ride is rebuilt. This build downloads nothing: a
/// ride that needs no bundle opens at once, one that needs any cannot open and the builder leaves.
/// </summary>
public sealed class AssetDownloadManager : Behaviour
{
    /// <summary>Whether opening the document would download anything over the network; never, as nothing is downloaded.</summary>
    public bool WillDownloadOnline(PersistentData document) => false;

    /// <summary>Answers done(true) when the document needs no bundle, else done(false); at once either way.</summary>
    public void DownloadRequiredAssets(PersistentData document, Action<bool> done)
    {
        var bundles = BuilderManager.GetAllRequiredAssetBundleUrls(document);
        if (bundles.Count > 0) Debug.LogWarning("[wux] this ride needs content that cannot be downloaded: " + string.Join(", ", bundles));
        done(bundles.Count == 0);
    }
}
