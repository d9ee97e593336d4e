/*
 * Holds typed key-value settings in a dictionary and mirrors them to a JSON file when a path was
 * given. Opening a file loads it once; after that reads and changes touch only memory, and changes
 * reach the disk only through an explicit save. A dirty flag, raised by changes and cleared after
 * a successful save, lets a save with nothing new return at once. The static class at the end
 * forwards each call to the store of the current engine.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// Key-value preferences: strings, integers and floats. Kept in one JSON file in the user's data
/// folder, written atomically on every save, or only in memory (tests).
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { String, Int, Float }

    /// <summary>
    /// Numbers are held as invariant-culture text beside their kind, so memory and file share one
    /// form. Keys are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, (Kind kind, string value)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    private PreferenceStore(string? path) => _path = path;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the file; a damaged file is kept aside and the store starts empty.</summary>
    public static PreferenceStore OpenFile(string path)
    {
        var store = new PreferenceStore(path);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            // Expected shape is one object per key, such as {"volume": {"type": "float", "value":
            // "0.5"}}. One bad entry rejects the whole file, since the handler below also clears
            // the entries already read.
            var root = JObject.Parse(File.ReadAllText(_path));
            foreach (var p in root.Properties())
            {
                if (p.Value is not JObject entry) throw new JsonException($"bad entry {p.Name}");
                var kind = (string?)entry["type"] switch
                {
                    "string" => Kind.String,
                    "int" => Kind.Int,
                    "float" => Kind.Float,
                    _ => throw new JsonException($"bad type of {p.Name}"),
                };
                // Filled directly rather than through Set, so loading leaves the store clean.
                _values[p.Name] = (kind, (string?)entry["value"] ?? "");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidCastException or FormatException)
        {
            _values.Clear();
            string aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, true); } catch (IOException) { }
            Debug.LogWarning($"Preferences file was damaged ({e.Message}); kept aside as {Path.GetFileName(aside)}, starting empty");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// A key stored under another kind counts as missing: after SetInt("n", 3), GetString("n")
    /// gives the default, not "3".
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.value : defaultValue;

    /// <summary>
    /// Text that does not parse as an int, such as "99999999999" from an edited file, also yields
    /// the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int && int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Float && float.TryParse(v.value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");
    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// "R" writes text that parses back to the same float.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    private void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Replaces the kind along with the value, so a key has one kind at a time, that of its
        // last write.
        _values[key] = (kind, value);
        _dirty = true;
    }

    /// <summary>Writes the file (temporary file, then rename), readable by the user alone.</summary>
    public void Save()
    {
        if (_path is null || !_dirty) return;
        // GetFullPath comes first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        // Sits beside the target, so the final move is a rename within one folder.
        string tmp = _path + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            // Permissions are narrowed before any content is written.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // Written as it goes, without a document tree first: large values (cached drafts) stay cheap to save.
            using var text = new StreamWriter(stream);
            // Both writers are disposed before the stream at the end of this block, which flushes
            // the text and closes the file before the move.
            using var json = new JsonTextWriter(text) { Formatting = Formatting.Indented };
            json.WriteStartObject();
            foreach (var (key, (kind, value)) in _values)
            {
                json.WritePropertyName(key);
                json.WriteStartObject();
                json.WritePropertyName("type");
                json.WriteValue(kind switch { Kind.String => "string", Kind.Int => "int", _ => "float" });
                json.WritePropertyName("value");
                json.WriteValue(value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        File.Move(tmp, _path, true);
        // Reached only when the move succeeded; after an exception the flag stays set and the next
        // save tries again.
        _dirty = false;
    }
}

/// <summary>The game's preferences store (the host decides where it lives).</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on each call, so a change of current engine takes effect at once.
    /// </summary>
    private static PreferenceStore S => Engine.Current.Preferences;

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void Save() => S.Save();
}
