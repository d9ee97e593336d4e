using System.IO.Compression;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// Packs a folder into a bundle archive: manifest.json (made when absent, from objects/ and
/// scenes/), objects/, meshes/, materials/, pictures/, sounds/ and scenes/. Refuses anything
/// outside those folders, unsafe names, JSON that does not parse and component kinds or event
/// operations off the fixed lists. Entries are sorted and stamped alike, so the same folder
/// always gives the same bytes.
/// </summary>
public static class BundlePacking
{
    public static readonly string[] Folders = { "objects", "meshes", "materials", "pictures", "sounds", "scenes" };

    public static byte[] Pack(string sourceFolder, string? bundleName = null) => Pack(sourceFolder, bundleName, Array.Empty<string>());

    /// <summary>Packs with <paramref name="gameKinds"/> allowed beside the engine's own component kinds (the list the game registers).</summary>
    public static byte[] Pack(string sourceFolder, string? bundleName, IReadOnlyCollection<string> gameKinds)
    {
        var root = Path.GetFullPath(sourceFolder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"No folder '{sourceFolder}'");
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var rel in files)
        {
            if (!ContentPath.IsSafe(rel)) throw new InvalidDataException($"'{rel}' is not a safe entry name");
            if (rel != "manifest.json" && !Folders.Contains(rel.Split('/')[0]))
                throw new InvalidDataException($"'{rel}' is outside the bundle folders ({string.Join(", ", Folders)})");
            var bytes = File.ReadAllBytes(Path.Combine(root, rel));
            if (bytes.Length > BundleArchive.MaxEntryBytes) throw new InvalidDataException($"'{rel}' is too large");
            if (rel.EndsWith(".json", StringComparison.Ordinal)) Check(rel, JToken.Parse(System.Text.Encoding.UTF8.GetString(bytes)), gameKinds);
            entries[rel] = bytes;
        }
        if (!entries.ContainsKey("manifest.json"))
        {
            var manifest = new JObject
            {
                ["format"] = BundleArchive.FormatVersion,
                ["name"] = bundleName ?? Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)),
                ["objects"] = new JArray(NamesIn(entries.Keys, "objects/")),
                ["scenes"] = new JArray(NamesIn(entries.Keys, "scenes/")),
            };
            entries["manifest.json"] = System.Text.Encoding.UTF8.GetBytes(manifest.ToString());
        }
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                e.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = e.Open();
                s.Write(bytes);
            }
        }
        return output.ToArray();
    }

    private static IEnumerable<string> NamesIn(IEnumerable<string> keys, string folder) =>
        keys.Where(k => k.StartsWith(folder, StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal) && k.Count(c => c == '/') == 1)
            .Select(k => k[folder.Length..^5]);

    /// <summary>The kind names of a list file: one a line, "#" starts a comment.</summary>
    public static string[] ReadKindList(string path) =>
        File.ReadAllLines(path).Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToArray();

    private static void Check(string rel, JToken token, IReadOnlyCollection<string> gameKinds)
    {
        foreach (var o in (token is JContainer c ? c.DescendantsAndSelf() : new[] { token }).OfType<JObject>())
        {
            if (o["kind"] is JValue kind && !BundleObjects.ComponentKinds.Contains((string?)kind) && !gameKinds.Contains((string?)kind))
                throw new InvalidDataException($"'{rel}': component kind '{kind}' is not one a bundle may name");
            if (o["op"] is JValue op && !BundleEvents.Operations.Contains((string?)op))
                throw new InvalidDataException($"'{rel}': event operation '{op}' is not one a bundle may call");
            foreach (var key in new[] { "mesh", "material", "texture", "template", "clip" })
                if (o[key] is JValue v && (string?)v is { } name && !ContentPath.IsSafe(name))
                    throw new InvalidDataException($"'{rel}': '{name}' is not a safe name");
        }
    }
}
