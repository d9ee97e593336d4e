using System.IO.Compression;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// The checked contents of a bundle archive: a zip of data only, with "manifest.json" at its top.
/// Entry names must stay inside the archive and sizes are capped, whatever the headers claim.
/// Opening reads only the directory and the manifest; entries are unpacked when first asked for,
/// so a cached bundle opens in the time it takes to read the file.
/// </summary>
internal sealed class BundleArchive
{
    public const int FormatVersion = 1;
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    public const long MaxTotalBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 4096;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private readonly Dictionary<string, byte[]?> _unpacked = new(StringComparer.Ordinal);
    private long _unpackedTotal;

    private BundleArchive(ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries, JObject manifest, string contentHash)
    {
        _zip = zip;
        _entries = entries;
        Manifest = manifest;
        Name = (string?)manifest["name"] ?? "";
        ContentHash = contentHash;
    }

    public JObject Manifest { get; }
    public string Name { get; }
    public IEnumerable<string> EntryNames => _entries.Keys;

    /// <summary>Identifies the files of the bundle (names, checksums and sizes), whatever the archive's packing.</summary>
    public string ContentHash { get; }

    /// <summary>The entry's bytes; null when absent, damaged or over the caps (logged).</summary>
    public byte[]? Get(string path)
    {
        if (!ContentPath.IsSafe(path) || !_entries.TryGetValue(path, out var entry)) return null;
        if (_unpacked.TryGetValue(path, out var done)) return done;
        var bytes = Unpack(entry, _unpackedTotal, out var error);
        if (bytes is null) Debug.LogError($"Asset bundle '{Name}': entry '{path}' could not be read: {error}");
        else _unpackedTotal += bytes.Length;
        _unpacked[path] = bytes;
        return bytes;
    }

    public JObject? Json(string path)
    {
        var bytes = Get(path);
        return bytes is null ? null : JObject.Parse(System.Text.Encoding.UTF8.GetString(bytes));
    }

    private static byte[]? Unpack(ZipArchiveEntry entry, long alreadyUnpacked, out string? error)
    {
        error = null;
        try
        {
            using var s = entry.Open();
            var buffer = new MemoryStream((int)Math.Min(entry.Length, MaxEntryBytes));
            var chunk = new byte[81920];
            int read;
            while ((read = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxEntryBytes) { error = "too large"; return null; }
                if (alreadyUnpacked + buffer.Length > MaxTotalBytes) { error = "bundle is too large"; return null; }
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            error = "damaged: " + e.Message;
            return null;
        }
    }

    /// <summary>Opens an archive; the error says why it is refused.</summary>
    public static BundleArchive? Open(byte[] data, out string? error)
    {
        error = null;
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) { error = "too many entries"; zip.Dispose(); return null; }
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            long total = 0;
            var identity = new System.Text.StringBuilder();
            foreach (var e in zip.Entries.OrderBy(e => e.FullName, StringComparer.Ordinal))
            {
                if (e.FullName.EndsWith('/')) continue;
                string? refused = !ContentPath.IsSafe(e.FullName) ? $"entry '{e.FullName}' leaves the bundle"
                    : e.Length > MaxEntryBytes ? $"entry '{e.FullName}' is too large"
                    : (total += e.Length) > MaxTotalBytes ? "bundle is too large"
                    : !entries.TryAdd(e.FullName, e) ? $"entry '{e.FullName}' appears twice"
                    : null;
                if (refused is not null) { error = refused; zip.Dispose(); return null; }
                identity.Append(e.FullName).Append('\0').Append(e.Crc32).Append('\0').Append(e.Length).Append('\n');
            }
            var contentHash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(identity.ToString())));
            var manifestBytes = entries.TryGetValue("manifest.json", out var m) ? Unpack(m, 0, out error) : null;
            if (manifestBytes is null) { error = error is null ? "no manifest" : "manifest " + error; zip.Dispose(); return null; }
            var manifest = JObject.Parse(System.Text.Encoding.UTF8.GetString(manifestBytes));
            if ((int?)manifest["format"] is not FormatVersion) { error = "unknown bundle format"; zip.Dispose(); return null; }
            if (string.IsNullOrEmpty((string?)manifest["name"])) { error = "manifest without a name"; zip.Dispose(); return null; }
            return new BundleArchive(zip, entries, manifest, contentHash);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or Newtonsoft.Json.JsonException or ArgumentException or NotSupportedException)
        {
            zip?.Dispose();
            error = "damaged archive: " + e.Message;
            return null;
        }
    }

    public void Dispose() => _zip.Dispose();
}
