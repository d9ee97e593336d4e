using System.Buffers;
using System.Text;
using JsonTokenType = System.Text.Json.JsonTokenType;
using Utf8JsonReader = System.Text.Json.Utf8JsonReader;
using System.Text.Unicode;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend;

/// <summary>Typed, checked access to a call's parameters. Every check failure refuses the call before anything is written.</summary>
public sealed class Params(JObject json)
{
    public const int MaxDataBytes = 1024 * 1024;

    public JObject Json { get; } = json;

    /// <summary>Parses request text; an empty text counts as no parameters.</summary>
    public static Params Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new Params(new JObject());
        if (ParseFlat(text) is { } flat) return new Params(flat);
        try
        {
            var token = ParseJson(text);
            return token is JObject obj ? new Params(obj) : throw new BackendFailure(400, ReasonCodes.InvalidJson, "Parameters must be a JSON object.");
        }
        catch (JsonException e)
        {
            throw new BackendFailure(400, ReasonCodes.InvalidJson, "Parameters are not valid JSON: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the common shape of parameters, one object of strings, 64-bit integers, booleans and nulls, with the fast
    /// UTF-8 reader. Anything else, and anything that reader refuses, answers null and takes the full reader, so every
    /// text is still accepted or refused (and with the same message) as the full reader alone would.
    /// </summary>
    internal static JObject? ParseFlat(string text)
    {
        if (text.Length > MaxFlatChars) return null;
        Span<byte> utf8 = stackalloc byte[MaxFlatChars * 3];
        if (Utf8.FromUtf16(text, utf8, out _, out var length, replaceInvalidSequences: false) != OperationStatus.Done) return null;
        var reader = new Utf8JsonReader(utf8[..length]);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var obj = new JObject();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                reader.Read();
                JValue value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String: value = new JValue(reader.GetString()); break;
                    case JsonTokenType.Number when reader.TryGetInt64(out var n): value = new JValue(n); break;
                    case JsonTokenType.True or JsonTokenType.False: value = new JValue(reader.GetBoolean()); break;
                    case JsonTokenType.Null: value = JValue.CreateNull(); break;
                    default: return null;
                }
                obj[name] = value; // a repeated name keeps its place and takes the later value, as the full reader does
            }
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? obj : null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private const int MaxFlatChars = 1024;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads strict JSON: no comments, single quotes, trailing commas, NaN or Infinity; numbers within the range of a double;
    /// text without lone surrogates. Strings stay strings (date-like ones too), so stored text comes back as it was sent.
    /// Integers past 64 bits are kept exactly; every other number is a double.
    /// </summary>
    public static JToken ParseJson(string text)
    {
        byte[] utf8;
        try
        {
            utf8 = _strictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException)
        {
            throw new JsonReaderException("The text holds a lone surrogate, which is not Unicode.");
        }
        return ParseJson(utf8);
    }

    public static JToken ParseJson(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new System.Text.Json.JsonReaderOptions { MaxDepth = 64 });
        try
        {
            if (!reader.Read()) throw new JsonReaderException("The text holds no JSON value.");
            var token = ReadValue(ref reader);
            if (reader.Read()) throw new JsonReaderException("Unexpected text after the JSON value.");
            return token;
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new JsonReaderException(e.Message);
        }
        catch (InvalidOperationException e)
        {
            // Raised for escaped lone surrogates ("\ud800") and other text that is not Unicode.
            throw new JsonReaderException(e.Message);
        }
    }

    private static JToken ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = new JObject();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    obj[name] = ReadValue(ref reader); // a repeated name keeps its place and takes the later value
                }
                return obj;
            case JsonTokenType.StartArray:
                var array = new JArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) array.Add(ReadValue(ref reader));
                return array;
            case JsonTokenType.String: return new JValue(reader.GetString());
            case JsonTokenType.Number: return Number(ref reader);
            case JsonTokenType.True or JsonTokenType.False: return new JValue(reader.GetBoolean());
            case JsonTokenType.Null: return JValue.CreateNull();
            default: throw new JsonReaderException($"Unexpected {reader.TokenType}.");
        }
    }

    private static JValue Number(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt64(out var whole)) return new JValue(whole);
        // TryGetDouble refuses what would be infinite, so 1e400 never turns into Infinity.
        if (!reader.TryGetDouble(out var real) || !double.IsFinite(real)) throw new JsonReaderException("A number is out of range.");
        var raw = reader.ValueSpan;
        if (raw.IndexOfAny("."u8) < 0 && raw.IndexOfAny("eE"u8) < 0)
            return new JValue(System.Numerics.BigInteger.Parse(Encoding.ASCII.GetString(raw), System.Globalization.CultureInfo.InvariantCulture));
        return new JValue(real);
    }

    private JToken? Get(string name) => Json.TryGetValue(name, StringComparison.Ordinal, out var t) && t.Type != JTokenType.Null ? t : null;

    public bool Has(string name) => Get(name) != null;

    public string Str(string name, int maxLength = 256, bool allowEmpty = false) =>
        OptStr(name, maxLength) is { } s && (allowEmpty || s.Length > 0)
            ? s
            : throw BackendFailure.BadParameter($"\"{name}\" must be a non-empty string.");

    public string? OptStr(string name, int maxLength = 256)
    {
        var t = Get(name);
        if (t == null) return null;
        if (t.Type != JTokenType.String) throw BackendFailure.BadParameter($"\"{name}\" must be a string.");
        var s = (string)t!;
        // Storage and LIKE patterns end a text at NUL; no name, type, id or search of ours holds one.
        if (s.Contains('\0', StringComparison.Ordinal)) throw BackendFailure.BadParameter($"\"{name}\" holds a NUL character.");
        if (s.Length > maxLength) throw new BackendFailure(400, ReasonCodes.TooLarge, $"\"{name}\" is longer than {maxLength} characters.");
        return s;
    }

    public long Long(string name, long min = long.MinValue, long max = long.MaxValue) =>
        OptLong(name, min, max) ?? throw BackendFailure.BadParameter($"\"{name}\" must be an integer.");

    public long? OptLong(string name, long min = long.MinValue, long max = long.MaxValue)
    {
        var t = Get(name);
        if (t == null) return null;
        if (t.Type != JTokenType.Integer || t is JValue { Value: System.Numerics.BigInteger })
            throw BackendFailure.BadParameter($"\"{name}\" must be a 64-bit integer.");
        var v = (long)t;
        if (v < min || v > max) throw BackendFailure.BadParameter($"\"{name}\" must lie between {min} and {max}.");
        return v;
    }

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => (int)Long(name, min, max);
    public int OptInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) => (int)(OptLong(name, min, max) ?? fallback);

    public JObject Obj(string name) => OptObj(name) ?? throw BackendFailure.BadParameter($"\"{name}\" must be a JSON object.");

    /// <summary>An object member; a string that holds a JSON object's text is accepted too.</summary>
    public JObject? OptObj(string name)
    {
        var t = Get(name);
        switch (t)
        {
            case null: return null;
            case JObject o: return o;
            case JValue { Type: JTokenType.String } v:
                try
                {
                    if (ParseJson((string)v!) is JObject parsed) return parsed;
                }
                catch (JsonException) { }
                break;
        }
        throw BackendFailure.BadParameter($"\"{name}\" must be a JSON object.");
    }

    public JArray Array(string name, int maxCount)
    {
        if (Get(name) is not JArray a) throw BackendFailure.BadParameter($"\"{name}\" must be an array.");
        if (a.Count > maxCount) throw new BackendFailure(400, ReasonCodes.TooLarge, $"\"{name}\" holds more than {maxCount} elements.");
        return a;
    }

    public IReadOnlyList<string> StringArray(string name, int maxCount, int maxLength = 256) =>
        Array(name, maxCount).Select(t => t.Type == JTokenType.String && ((string)t!).Length is > 0 and var n && n <= maxLength
            ? (string)t!
            : throw BackendFailure.BadParameter($"Every element of \"{name}\" must be a non-empty string.")).ToList();

    /// <summary>An entity's or singleton's data: a JSON object of at most 1 MB, returned as compact text.</summary>
    public string Data(string name, int maxBytes = MaxDataBytes)
    {
        var text = Obj(name).ToString(Formatting.None);
        if (Encoding.UTF8.GetByteCount(text) > maxBytes)
            throw new BackendFailure(400, ReasonCodes.TooLarge, $"\"{name}\" is larger than {maxBytes} bytes.");
        return text;
    }
}
