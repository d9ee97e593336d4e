using System.IO.Compression;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// The checked contents of a bundle archive: a zip of data only, with "manifest.json" at its top.
/// Entry names must stay inside the archive and sizes are capped, whatever the headers claim; the
/// unpacked whole may not outgrow the archive by more than <see cref="MaxInflation"/> times.
/// Opening reads only the directory and the manifest; entries are unpacked when first asked for,
/// so a cached bundle opens in the time it takes to read its directory. Each unpacked entry must
/// match its declared size and checksum; one that does not marks the whole bundle damaged.
/// </summary>
internal sealed class BundleArchive
{
    public const int FormatVersion = 1;
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    public const long MaxTotalBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 4096;
    /// <summary>How many times its packed size a bundle may unpack to, beyond <see cref="InflationAllowance"/>.</summary>
    public const int MaxInflation = 32;
    /// <summary>What any bundle may unpack to, however small its archive (texts pack very well).</summary>
    public const long InflationAllowance = 16L * 1024 * 1024;
    /// <summary>The largest manifest read: it is parsed whole, so it has a limit of its own.</summary>
    public const long MaxManifestBytes = 1024 * 1024;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private readonly Dictionary<string, byte[]?> _unpacked = new(StringComparer.Ordinal);
    private long _unpackedTotal;
    private bool _damaged;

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

    /// <summary>Called once when an entry turns out damaged (the cache drops its copy).</summary>
    public Action? Damaged { get; set; }

    /// <summary>The entry's bytes; null when absent, damaged or over the caps (logged).</summary>
    public byte[]? Get(string path)
    {
        if (!ContentPath.IsSafe(path) || !_entries.TryGetValue(path, out var entry)) return null;
        if (_damaged) return null;
        if (_unpacked.TryGetValue(path, out var done)) return done;
        var buffer = new MemoryStream((int)Math.Min(entry.Length, MaxEntryBytes));
        var error = Unpack(entry, buffer, MaxTotalBytes - _unpackedTotal, out var failure);
        byte[]? bytes = null;
        if (error is not null)
        {
            Debug.LogError($"Asset bundle '{Name}': entry '{path}' could not be read: {error}");
            if (failure == BundleFailure.Damaged && !_damaged)
            {
                _damaged = true;
                _unpacked.Clear();
                Damaged?.Invoke();
            }
        }
        else
        {
            bytes = buffer.ToArray();
            _unpackedTotal += bytes.Length;
        }
        _unpacked[path] = bytes;
        return bytes;
    }

    public JObject? Json(string path)
    {
        var bytes = Get(path);
        return bytes is null ? null : JObject.Parse(System.Text.Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Unpacks one entry into <paramref name="into"/> (or nowhere), checking its size against the caps
    /// and the header, and its checksum; the error says what failed, null when it is sound.
    /// </summary>
    private static string? Unpack(ZipArchiveEntry entry, Stream? into, long budget, out BundleFailure failure)
    {
        failure = BundleFailure.None;
        try
        {
            using var s = entry.Open();
            var chunk = new byte[81920];
            long total = 0;
            uint crc = Crc32.Start;
            int read;
            while ((read = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += read;
                if (total > MaxEntryBytes || total > budget) { failure = BundleFailure.TooLarge; return total > MaxEntryBytes ? "too large" : "bundle is too large"; }
                if (total > entry.Length) { failure = BundleFailure.Damaged; return $"damaged: more than the {entry.Length} bytes its header declares"; }
                crc = Crc32.Append(crc, chunk.AsSpan(0, read));
                into?.Write(chunk, 0, read);
            }
            if (total != entry.Length) { failure = BundleFailure.Damaged; return $"damaged: {total} of the {entry.Length} bytes its header declares"; }
            if (Crc32.Finish(crc) != entry.Crc32) { failure = BundleFailure.Damaged; return "damaged: checksum mismatch"; }
            return null;
        }
        catch (Exception e)
        {
            // Any fault of the packed data marks the entry damaged rather than ending the load unanswered.
            failure = BundleFailure.Damaged;
            return "damaged: " + e.Message;
        }
    }

    public static BundleArchive? Open(byte[] data, out string? error) => Open(new MemoryStream(data, false), out error, out _);

    /// <summary>Opens an archive over <paramref name="source"/>, which it then owns; the error and failure say why it is refused.</summary>
    public static BundleArchive? Open(Stream source, out string? error, out BundleFailure failure)
    {
        error = null;
        failure = BundleFailure.Damaged;
        ZipArchive? zip = null;
        try
        {
            long packed = source.Length;
            zip = new ZipArchive(source, ZipArchiveMode.Read, leaveOpen: false);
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
                if (refused is not null)
                {
                    if (refused.EndsWith("too large", StringComparison.Ordinal)) failure = BundleFailure.TooLarge;
                    error = refused;
                    zip.Dispose();
                    return null;
                }
                identity.Append(e.FullName).Append('\0').Append(e.Crc32).Append('\0').Append(e.Length).Append('\n');
            }
            if (total > Math.Max(packed * MaxInflation, InflationAllowance))
            {
                failure = BundleFailure.TooLarge;
                error = $"bundle is too large: it unpacks to {total} bytes from {packed}";
                zip.Dispose();
                return null;
            }
            var contentHash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(identity.ToString())));
            byte[]? manifestBytes = null;
            if (entries.TryGetValue("manifest.json", out var m))
            {
                if (m.Length > MaxManifestBytes)
                {
                    failure = BundleFailure.TooLarge;
                    error = $"manifest is too large: {m.Length} bytes, over the limit of {MaxManifestBytes}";
                    zip.Dispose();
                    return null;
                }
                var buffer = new MemoryStream((int)m.Length);
                error = Unpack(m, buffer, MaxManifestBytes, out var manifestFailure);
                if (error is null) manifestBytes = buffer.ToArray();
                else failure = manifestFailure;
            }
            if (manifestBytes is null) { error = error is null ? "no manifest" : "manifest " + error; zip.Dispose(); return null; }
            var manifest = JObject.Parse(System.Text.Encoding.UTF8.GetString(manifestBytes));
            error = CheckManifest(manifest);
            if (error is not null) { zip.Dispose(); return null; }
            failure = BundleFailure.None;
            return new BundleArchive(zip, entries, manifest, contentHash);
        }
        catch (Exception e)
        {
            // Whatever an archive makes the reader throw, it is a damaged bundle, never a lost load.
            if (zip is null) source.Dispose();
            zip?.Dispose();
            error = "damaged archive: " + e.Message;
            return null;
        }
    }

    /// <summary>Why the manifest is refused, or null: format 1 as a whole number, a name, and lists of names where it has lists.</summary>
    private static string? CheckManifest(JObject manifest)
    {
        if (manifest["format"] is not JValue { Type: JTokenType.Integer, Value: long format } || format != FormatVersion) return "unknown bundle format";
        if (manifest["name"] is not JValue { Type: JTokenType.String, Value: string name } || name.Length == 0) return "manifest without a name";
        foreach (var list in new[] { "objects", "scenes" })
        {
            var token = manifest[list];
            if (token is null || token.Type == JTokenType.Null) continue;
            if (token is not JArray names || names.Any(n => n.Type != JTokenType.String)) return $"manifest \"{list}\" is not a list of names";
        }
        return null;
    }

    /// <summary>
    /// Unpacks every entry without keeping it, checking sizes and checksums; null when the whole bundle is sound.
    /// For a download, before it is kept.
    /// </summary>
    public string? VerifyEntries(out BundleFailure failure)
    {
        long budget = MaxTotalBytes;
        foreach (var (name, entry) in _entries)
        {
            var entryError = Unpack(entry, null, budget, out failure);
            if (entryError is not null) return $"entry '{name}' {entryError}";
            budget -= entry.Length;
        }
        failure = BundleFailure.None;
        return null;
    }

    public void Dispose() => _zip.Dispose();
}
