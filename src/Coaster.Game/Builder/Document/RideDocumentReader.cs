using System.Globalization;
using System.Text;
using Coaster.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Builder;

/// <summary>
/// Reads ride documents that came from the ride service, which may be another player's work or damaged: anything
/// that is not a document of the right shape is refused with a reason instead of throwing, and what is read is
/// bounded (pieces, props, name length, property range) so one ride cannot stall or break the builder.
/// </summary>
public static class RideDocumentReader
{
    public const int MaxBytes = 1024 * 1024;
    public const int MaxPieces = 1000;
    public const int MaxProps = 1000;
    public const int MaxNameLength = 100;
    /// <summary>The value a property takes when the document gives none it can use.</summary>
    public const float UnsetValue = -1f;

    /// <summary>The folder under the data folder where unreadable documents are kept for a look later.</summary>
    public const string DamagedFolder = "damaged-rides";
    /// <summary>How many kept documents stay; opening a damaged ride again must not fill the disk.</summary>
    public const int KeptDocuments = 20;

    private enum Kind { Text, Integer, Number, List, Values }

    private static readonly (string key, Kind kind)[] _documentKeys =
        [("instances", Kind.List), ("scenery", Kind.Text), ("rideName", Kind.Text), ("props", Kind.List)];
    private static readonly (string key, Kind kind)[] _pieceKeys =
        [("templateId", Kind.Text), ("ps", Kind.Integer), ("instanceConfig", Kind.Values)];
    private static readonly (string key, Kind kind)[] _propKeys =
        [("propId", Kind.Text), ("title", Kind.Text), ("icon", Kind.Text), ("price", Kind.Integer), ("ps", Kind.Integer), ("packId", Kind.Text)];

    /// <summary>
    /// Reads a document; false with the reason when it is damaged (not JSON, not an object, a value of the wrong type,
    /// a reader failure, or over <see cref="MaxBytes"/>), and then <paramref name="document"/> is an empty one.
    /// </summary>
    public static bool TryRead(string? text, out PersistentData document, out string reason)
    {
        document = new PersistentData();
        reason = "";
        if (string.IsNullOrEmpty(text))
        {
            reason = "empty";
            return false;
        }
        // Counting bytes is only needed near the limit; a text of more chars than bytes allowed is over anyway.
        if (text.Length > MaxBytes || Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            reason = "over " + MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
            return false;
        }
        try
        {
            JToken root;
            using (var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None })
            {
                root = JToken.ReadFrom(reader);
                if (reader.Read()) throw new JsonReaderException("text after the document");
            }
            if (root is not JObject obj)
            {
                reason = "not an object";
                return false;
            }
            string? wrong = CheckRecord(obj, _documentKeys, "");
            if (wrong is not null)
            {
                reason = "wrong value type at " + wrong;
                return false;
            }
            var read = new PersistentData();
            using (var tokens = obj.CreateReader()) JsonSerializer.Create(new JsonSerializerSettings()).Populate(tokens, read);
            read.Normalise();
            Bound(read);
            document = read;
            return true;
        }
        catch (Exception e)
        {
            // Whatever the reader throws on text of the ride service, the document is damaged, never the builder.
            reason = "not readable: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Keeps a damaged document in the data folder as "damaged-rides/&lt;ride id&gt;-&lt;UTC time&gt;.json" and logs an error
    /// naming it; the path, or null when it could not be written. The id is reduced to safe characters first, so
    /// whatever the record says the file stays in that folder.
    /// </summary>
    public static string? WriteAside(string? rideId, string? text, string reason)
    {
        string folder = Path.Combine(Application.persistentDataPath, DamagedFolder);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = SafeFileName(rideId) + "-" + stamp;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, name + ".json");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, name + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            File.WriteAllText(path, text ?? "");
            Prune(folder);
            Debug.LogError("Damaged ride document (" + reason + ") kept aside as " + DamagedFolder + "/" + Path.GetFileName(path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Damaged ride document (" + reason + ") could not be kept aside: " + e.Message);
            return null;
        }
    }

    /// <summary>Letters, digits, '-' and '_' only, at most 64 of them; "ride" when nothing is left.</summary>
    internal static string SafeFileName(string? rideId)
    {
        var safe = new StringBuilder();
        foreach (char c in rideId ?? "")
        {
            if (safe.Length == 64) break;
            safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        }
        return safe.Length == 0 ? "ride" : safe.ToString();
    }

    private static void Prune(string folder)
    {
        var kept = new DirectoryInfo(folder).GetFiles("*.json").OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name).ToList();
        foreach (var old in kept.Skip(KeptDocuments)) old.Delete();
    }

    /// <summary>The path of the first value of a wrong type among the known keys, or null. Names match as the mapper matches them.</summary>
    private static string? CheckRecord(JObject record, (string key, Kind kind)[] keys, string at)
    {
        foreach (var property in record.Properties())
        {
            foreach (var (key, kind) in keys)
            {
                if (!string.Equals(property.Name, key, StringComparison.OrdinalIgnoreCase)) continue;
                string? wrong = CheckValue(property.Value, kind, at + property.Name, key);
                if (wrong is not null) return wrong;
            }
        }
        return null;
    }

    private static string? CheckValue(JToken value, Kind kind, string at, string key)
    {
        if (value.Type == JTokenType.Null && kind is Kind.Text or Kind.List or Kind.Values) return null;
        switch (kind)
        {
            case Kind.Text:
                return value.Type == JTokenType.String ? null : at;
            case Kind.Integer:
                return value.Type == JTokenType.Integer && value is JValue { Value: long } ? CheckIntRange((long)value, at) : at;
            case Kind.Number:
                return value.Type is JTokenType.Integer or JTokenType.Float ? null : at;
            case Kind.Values:
                if (value is not JObject values) return at;
                foreach (var entry in values.Properties())
                    if (CheckValue(entry.Value, Kind.Number, at + "." + entry.Name, entry.Name) is { } bad) return bad;
                return null;
            case Kind.List:
                if (value is not JArray list) return at;
                var entryKeys = key.Equals("instances", StringComparison.OrdinalIgnoreCase) ? _pieceKeys : _propKeys;
                for (int i = 0; i < list.Count; i++)
                {
                    string where = at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    if (list[i] is not JObject entry) return where;
                    if (CheckRecord(entry, entryKeys, where + ".") is { } bad) return bad;
                }
                return null;
            default:
                return at;
        }
    }

    private static string? CheckIntRange(long value, string at) => value is >= int.MinValue and <= int.MaxValue ? null : at;

    /// <summary>Caps what was read: pieces and props in number, the name in length, property values to the slider range.</summary>
    private static void Bound(PersistentData document)
    {
        int pieces = document.instances.Count, props = document.props.Count;
        if (pieces > MaxPieces || props > MaxProps)
        {
            if (pieces > MaxPieces) document.instances.RemoveRange(MaxPieces, pieces - MaxPieces);
            if (props > MaxProps) document.props.RemoveRange(MaxProps, props - MaxProps);
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Ride document with {0} pieces and {1} props: only the first {2} of each were read", pieces, props, MaxPieces));
        }
        if (document.rideName.Length > MaxNameLength)
        {
            int cut = MaxNameLength;
            // Never leave half of a surrogate pair at the end.
            if (char.IsHighSurrogate(document.rideName[cut - 1])) cut--;
            document.rideName = document.rideName[..cut];
        }
        foreach (var piece in document.instances)
        {
            foreach (var id in piece.instanceConfig.Keys.ToList())
                piece.instanceConfig[id] = BoundValue(piece.instanceConfig[id]);
        }
    }

    /// <summary>Not a finite value of 0 or more: unset, so the piece takes its default; else within 0..1.</summary>
    internal static float BoundValue(float value) =>
        !float.IsFinite(value) || value < 0f ? UnsetValue : MathF.Min(value, 1f);
}
