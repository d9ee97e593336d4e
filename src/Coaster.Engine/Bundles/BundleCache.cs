using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// The version-keyed disk cache of downloaded bundles, under the data folder: one file per
/// address and version, with a record of the size and content hash it had when it was downloaded,
/// so a copy replaced on disk is never taken for the download. Version 0 means "not cached": it is
/// never stored nor found.
/// </summary>
public static class BundleCache
{
    public static string folder => Path.Combine(Application.persistentDataPath, "bundle-cache");

    private static string AddressFolder(string url) =>
        Path.Combine(folder, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url))).ToLowerInvariant());

    private static string FileFor(string url, uint version) => Path.Combine(AddressFolder(url), version.ToString(CultureInfo.InvariantCulture) + ".bundle");

    private static string RecordFor(string url, uint version) => Path.Combine(AddressFolder(url), version.ToString(CultureInfo.InvariantCulture) + ".record");

    /// <summary>True when the cache holds this address at this version.</summary>
    public static bool IsVersionCached(string url, uint version) => version != 0 && File.Exists(FileFor(url, version)) && File.Exists(RecordFor(url, version));

    /// <summary>A cached copy opened for reading, with the content hash its download had.</summary>
    internal sealed record CachedCopy(FileStream Stream, string ContentHash);

    /// <summary>
    /// The cached copy, opened for reading (it may be replaced or evicted while open); null when there is none. A copy
    /// without its record is dropped as not cached; for one whose size differs from its record there is none either,
    /// and <paramref name="mismatch"/> says why.
    /// </summary>
    internal static CachedCopy? OpenRead(string url, uint version, out string? mismatch)
    {
        mismatch = null;
        if (version == 0) return null;
        try
        {
            var path = FileFor(url, version);
            if (!File.Exists(path)) return null;
            if (ReadRecord(url, version) is not var (size, hash))
            {
                Evict(url, version);
                return null;
            }
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (stream.Length == size) return new CachedCopy(stream, hash);
            mismatch = $"the cached copy holds {stream.Length} bytes, not the {size} downloaded";
            stream.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static (long size, string hash)? ReadRecord(string url, uint version)
    {
        var path = RecordFor(url, version);
        if (!File.Exists(path)) return null;
        try
        {
            var record = JObject.Parse(File.ReadAllText(path));
            return record["size"] is JValue { Type: JTokenType.Integer, Value: long size } && record["hash"] is JValue { Type: JTokenType.String, Value: string hash }
                ? (size, hash) : null;
        }
        catch (Newtonsoft.Json.JsonException)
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

    /// <summary>
    /// Keeps a checked download under its version (a rename) with its record of size and content hash, replacing older
    /// versions of the address.
    /// </summary>
    internal static void Store(string url, uint version, string downloaded, string contentHash)
    {
        if (version == 0) return;
        try
        {
            var dir = AddressFolder(url);
            Directory.CreateDirectory(dir);
            foreach (var old in Directory.GetFiles(dir, "*.bundle").Concat(Directory.GetFiles(dir, "*.record"))) File.Delete(old);
            var path = FileFor(url, version);
            File.Move(downloaded, path, true);
            var record = new JObject { ["size"] = new FileInfo(path).Length, ["hash"] = contentHash };
            File.WriteAllText(RecordFor(url, version), record.ToString(Newtonsoft.Json.Formatting.None));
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
            File.Delete(RecordFor(url, version));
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
