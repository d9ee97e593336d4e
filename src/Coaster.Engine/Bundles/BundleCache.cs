using System.Security.Cryptography;
using System.Text;

namespace Coaster.Engine;

/// <summary>
/// The version-keyed disk cache of downloaded bundles, under the data folder: one file per
/// address and version. Version 0 means "not cached": it is never stored nor found.
/// </summary>
public static class BundleCache
{
    public static string folder => Path.Combine(Application.persistentDataPath, "bundle-cache");

    private static string AddressFolder(string url) =>
        Path.Combine(folder, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url))).ToLowerInvariant());

    private static string FileFor(string url, uint version) => Path.Combine(AddressFolder(url), version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bundle");

    /// <summary>True when the cache holds this address at this version.</summary>
    public static bool IsVersionCached(string url, uint version) => version != 0 && File.Exists(FileFor(url, version));

    /// <summary>The cached copy, opened for reading (it may be replaced or evicted while open); null when there is none.</summary>
    internal static FileStream? OpenRead(string url, uint version)
    {
        if (version == 0) return null;
        try
        {
            var path = FileFor(url, version);
            return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A fresh file name for a download in progress, beside the cache so keeping it is a rename.</summary>
    internal static string NewDownloadPath()
    {
        var dir = Path.Combine(folder, "downloads");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, Guid.NewGuid().ToString("N") + ".bundle");
    }

    /// <summary>Keeps a checked download under its version (a rename), replacing older versions of the address.</summary>
    internal static void Store(string url, uint version, string downloaded)
    {
        if (version == 0) return;
        try
        {
            var dir = AddressFolder(url);
            Directory.CreateDirectory(dir);
            foreach (var old in Directory.GetFiles(dir, "*.bundle")) File.Delete(old);
            File.Move(downloaded, FileFor(url, version), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bundle cache could not store '{url}': {e.Message}");
        }
    }

    /// <summary>Drops a copy found damaged, so the next load downloads it again.</summary>
    internal static void Evict(string url, uint version)
    {
        if (version == 0) return;
        try
        {
            File.Delete(FileFor(url, version));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bundle cache could not drop '{url}': {e.Message}");
        }
    }

    internal static void Discard(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Empties the whole cache; false when something could not be removed.</summary>
    public static bool ClearCache()
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bundle cache could not be cleared: {e.Message}");
            return false;
        }
    }

    /// <summary>Every cached address folder with its versions (for tools and tests).</summary>
    public static int CachedFileCount => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.bundle", SearchOption.AllDirectories).Count(f => !f.StartsWith(Path.Combine(folder, "downloads"), StringComparison.Ordinal)) : 0;
}
