using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>The progress of a bundle download: the request's own download share.</summary>
public sealed class DownloadProgress : Progress
{
    private readonly BundleWebRequest _wr;

    public DownloadProgress(BundleWebRequest wr) => _wr = wr;

    public override float GetProgress() => _wr.downloadProgress;
}
