using System.IO.Compression;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// The checked contents of a bundle archive: a zip of data only, with "manifest.json" at its top.
/// Entry names must stay inside the archive (E8) and sizes are capped, whatever the headers claim.
/// </summary>
internal sealed class BundleArchive
{
    public const int FormatVersion = 1;
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    public const long MaxTotalBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 4096;

    private readonly Dictionary<string, byte[]> _entries;

    private BundleArchive(Dictionary<string, byte[]> entries, JObject manifest)
    {
        _entries = entries;
        Manifest = manifest;
        Name = (string?)manifest["name"] ?? "";
    }

    public JObject Manifest { get; }
    public string Name { get; }
    public IEnumerable<string> EntryNames => _entries.Keys;

    public byte[]? Get(string path) => ContentPath.IsSafe(path) && _entries.TryGetValue(path, out var b) ? b : null;

    public JObject? Json(string path)
    {
        var bytes = Get(path);
        return bytes is null ? null : JObject.Parse(System.Text.Encoding.UTF8.GetString(bytes));
    }

    /// <summary>Opens an archive; the error says why it is refused.</summary>
    public static BundleArchive? Open(byte[] data, out string? error)
    {
        error = null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) { error = "too many entries"; return null; }
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                if (!ContentPath.IsSafe(e.FullName)) { error = $"entry '{e.FullName}' leaves the bundle"; return null; }
                using var s = e.Open();
                var buffer = new MemoryStream();
                var chunk = new byte[81920];
                int read;
                while ((read = s.Read(chunk, 0, chunk.Length)) > 0)
                {
                    buffer.Write(chunk, 0, read);
                    if (buffer.Length > MaxEntryBytes) { error = $"entry '{e.FullName}' is too large"; return null; }
                }
                total += buffer.Length;
                if (total > MaxTotalBytes) { error = "bundle is too large"; return null; }
                if (!entries.TryAdd(e.FullName, buffer.ToArray())) { error = $"entry '{e.FullName}' appears twice"; return null; }
            }
            if (!entries.TryGetValue("manifest.json", out var manifestBytes)) { error = "no manifest"; return null; }
            var manifest = JObject.Parse(System.Text.Encoding.UTF8.GetString(manifestBytes));
            if ((int?)manifest["format"] is not FormatVersion) { error = "unknown bundle format"; return null; }
            if (string.IsNullOrEmpty((string?)manifest["name"])) { error = "manifest without a name"; return null; }
            return new BundleArchive(entries, manifest);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or Newtonsoft.Json.JsonException or ArgumentException or NotSupportedException)
        {
            error = "damaged archive: " + e.Message;
            return null;
        }
    }
}
