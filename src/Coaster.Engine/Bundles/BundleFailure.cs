namespace Coaster.Engine;

/// <summary>Why a bundle did not load.</summary>
public enum BundleFailure
{
    None = 0,
    /// <summary>No connection, an error status, an empty or undecodable reply, or an unreadable file.</summary>
    DownloadFailed = 1,
    /// <summary>The download, an entry or the unpacked whole is over its limit.</summary>
    TooLarge = 2,
    /// <summary>Not a bundle, or its checksums or sizes do not hold.</summary>
    Damaged = 3,
    /// <summary>A bundle with the same files or name is loaded.</summary>
    AlreadyLoaded = 4,
}
