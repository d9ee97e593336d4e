using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Online;

/// <summary>
/// The JSON the cloud client writes by hand and reads from replies. Every text it inserts goes in as a JSON string
/// with the standard escapes, so user text (names, ids, types) can never change the shape of a filter or a script's parameters.
/// </summary>
internal static class CloudJson
{
    private static readonly JsonLoadSettings _load = new() { LineInfoHandling = LineInfoHandling.Ignore };

    /// <summary>Raised when a successful reply lacks what the operation reads from it.</summary>
    internal sealed class MissingMemberException(string message) : Exception(message);

    public static string Str(string? text) => JsonConvert.ToString(text ?? "");

    /// <summary>A filter on one line: "{ "a": "x", "b": "y" }".</summary>
    public static string Filter(params (string key, string value)[] members)
    {
        var sb = new StringBuilder("{ ");
        for (int i = 0; i < members.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(Str(members[i].key)).Append(": ").Append(Str(members[i].value));
        }
        return sb.Append(" }").ToString();
    }

    /// <summary>A statistics increment of one: {"name":1}.</summary>
    public static string Increment(string statId) => "{" + Str(statId) + ":1}";

    /// <summary>Script parameters in insertion order: {"a": 1,"b": "x" }; none gives "{ }".</summary>
    public static string ScriptParameters(IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        var sb = new StringBuilder("{");
        if (parameters is not null)
        {
            var list = parameters as IList<KeyValuePair<string, object?>> ?? parameters.ToList();
            for (int i = 0; i < list.Count; i++)
            {
                sb.Append(Str(list[i].Key)).Append(": ").Append(ValueText(list[i].Value));
                if (i < list.Count - 1) sb.Append(',');
            }
        }
        return sb.Append(" }").ToString();
    }

    private static string ValueText(object? value) => value switch
    {
        null => "null",
        string s => Str(s),
        bool b => b ? "true" : "false",
        char c => Str(c.ToString()),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Str(value.ToString()),
    };

    /// <summary>Reads a reply; date-like strings stay strings so texts pass through unchanged.</summary>
    public static JObject Parse(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        return JObject.Load(reader, _load);
    }

    /// <summary>The member at the path; a successful reply must have it.</summary>
    public static JToken Need(JToken root, params string[] path)
    {
        JToken? t = root;
        foreach (var name in path)
        {
            t = t is JObject o ? o[name] : null;
            if (t is null) throw new MissingMemberException("The reply has no \"" + string.Join("\" > \"", path) + "\".");
        }
        return t!;
    }

    public static JToken? Find(JToken root, params string[] path)
    {
        JToken? t = root;
        foreach (var name in path) t = t is JObject o ? o[name] : null;
        return t;
    }

    /// <summary>A member as plain text: a string's characters, a number's digits.</summary>
    public static string TextOf(JToken t) => t.Type switch
    {
        JTokenType.String => (string)t!,
        JTokenType.Null => "",
        _ => t.ToString(Formatting.None),
    };

    /// <summary>A member written back as compact JSON.</summary>
    public static string JsonOf(JToken t) => t.ToString(Formatting.None);

    public static int Int32Of(JToken t) =>
        t.Type == JTokenType.Integer ? checked((int)(long)t) : throw new MissingMemberException("Expected a whole number, found " + t.Type + ".");

    public static long ParseInt64(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static bool IsReplyFault(Exception e) =>
        e is JsonException or MissingMemberException or InvalidCastException or OverflowException or ArgumentException or FormatException;
}
