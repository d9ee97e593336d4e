/*
 * Holds the backend's quick JSON code to the results of Newtonsoft.Json, which serves as the
 * reference. ReplyWriter and JsonTextWriter get the same sequence of values and must produce equal
 * bytes; Params.ParseFlat and Params.ParseJson get the same text and must build equal objects.
 * Between the two, a leaderboard page is fetched over each transport to check the writer in real
 * use. A null from ParseFlat means that the fast path does not take the text, not that the text is
 * invalid: {"a":[1]} is good JSON and still gives null.
 */
using System.Text;
using Coaster.Backend;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>The fast paths of the page read (UTF-8 reply writer, flat parameter reader) must read and write exactly as the JSON library does.</summary>
[Collection(NoEngineCollection.Name)]
public class ReplyTextTests
{
    /// <summary>
    /// All UTF-16 units except the surrogates, 65536 - 2048 = 63488 characters; lone surrogates
    /// have rows of their own. The counter is an int because a char would wrap after 0xFFFF and the
    /// loop would not end.
    /// </summary>
    private static string EveryCharacter()
    {
        var text = new StringBuilder();
        for (var c = 0; c <= 0xFFFF; c++)
            if (c is < 0xD800 or > 0xDFFF) text.Append((char)c);
        return text.ToString();
    }

    public static IEnumerable<object[]> Strings =>
    [
        [""], ["plain park"], ["quote \" back \\ slash / solidus"], ["tab\tline\nreturn\rfeed\fbell\b\u0000\u001f\u007f"],
        ["line sep \u2028 para sep \u2029 next line \u0085"], ["<b>&'+</b> Ünïcödé 🎢"], ["lone \ud800 high"], ["lone \udc00 low"],
        [EveryCharacter()],
    ];

    /// <summary>
    /// Rows are produced when the test runs, not listed at discovery, so strings with control
    /// characters and lone surrogates need not survive being serialised as test cases.
    /// </summary>
    [Theory, MemberData(nameof(Strings), DisableDiscoveryEnumeration = true)]
    public void WriterGivesTheSameBytesAsTheJsonLibrary(string text)
    {
        var expected = new StringWriter();
        // This sequence and the ReplyWriter one below must stay in step: a value added to one has
        // to be added to the other.
        using (var json = new JsonTextWriter(expected))
        {
            json.WriteStartObject();
            json.WritePropertyName("name");
            json.WriteValue(text);
            json.WritePropertyName("list");
            json.WriteStartArray();
            json.WriteValue(long.MinValue);
            json.WriteValue(0L);
            json.WriteValue(long.MaxValue);
            json.WriteValue(true);
            json.WriteRawValue("{\"a\":[1,\"é\"]}");
            json.WriteStartObject();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }

        using var writer = new ReplyWriter();
        writer.StartObject();
        writer.Name("name"u8);
        writer.Value(text);
        writer.Name("list"u8);
        writer.StartArray();
        // The smallest long has no positive counterpart within a long, so a writer that negates
        // first and then emits digits would fail on it.
        writer.Value(long.MinValue);
        writer.Value(0L);
        writer.Value(long.MaxValue);
        writer.Value(true);
        writer.RawValue("{\"a\":[1,\"é\"]}");
        writer.StartObject();
        writer.EndObject();
        writer.EndArray();
        writer.EndObject();

        // The old reply went out as text encoded to UTF-8 by the server, so the bytes are what must match.
        Assert.Equal(Encoding.UTF8.GetBytes(expected.ToString()), writer.ToArray());
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task APageOfAwkwardNamesReadsAsTheJsonLibraryWritesIt(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        // Names hold no control characters (the backend refuses them); payloads may.
        string[] names = ["Quote \"Q\" \\ Park", "Sep\u2028\u2029 Park", "Wild 🎢 Ünï <&>", "Plain"];
        for (var i = 0; i < names.Length; i++)
        {
            var p = await h.NewPlayer(names[i]);
            // Scores rise with the index, 0, 10, 20, 30, so a board sorted from the highest down
            // lists the names in reverse.
            await p.Ok("postScore", new { leaderboardId = "park \"ranking\"", score = 10L * i, data = new { parkName = names[i], note = "tab\tline\n\u0001\u0085", n = i } });
        }
        var reader = await h.NewPlayer();

        var reply = await reader.Call("getLeaderboardPage", new { leaderboardId = "park \"ranking\"", startIndex = 0, endIndex = 9 });

        Assert.True(reply.IsSuccess, reply.Json);
        var parsed = (JObject)Params.ParseJson(reply.Json);
        // Writing the parsed tree back without whitespace gives the same text only if escapes and
        // spacing were already as the library writes them.
        Assert.Equal(parsed.ToString(Formatting.None), reply.Json);
        Assert.Equal(names.Reverse(), ((JArray)parsed["data"]!["leaderboard"]!).Select(e => (string)e["name"]!));
        // The reply offers its body as text and as UTF-8 bytes; both views must agree on either
        // transport.
        Assert.Equal(Encoding.UTF8.GetBytes(reply.Json), reply.Utf8Json.ToArray());
    }

    /// <summary>
    /// The flag says whether the fast reader should take the text. Rows marked false mix valid JSON
    /// that it leaves alone, such as nesting, fractions and 9223372036854775808 (one above
    /// long.MaxValue), with malformed or lenient forms like single quotes and trailing comments.
    /// </summary>
    public static IEnumerable<object[]> ParameterTexts =>
    [
        ["{\"leaderboardId\":\"bench\",\"startIndex\":0,\"endIndex\":99}", true],
        [" {\r\n\t\"a\" : true , \"b\":false,\"c\":null } ", true],
        ["{\"a\":1,\"b\":2,\"a\":\"later wins\"}", true],
        ["{\"a\":-9223372036854775808,\"b\":9223372036854775807}", true],
        ["{\"a\":\"esc \\\" \\\\ \\/ \\b \\u00e9 \\ud83c\\udfa2\"}", true],
        ["{}", true],
        ["{\"a\":-0}", true], ["{\"a\":9223372036854775808}", false], ["{\"a\":1.0}", false], ["{\"a\":1e2}", false],
        ["{\"a\":\"\\ud800\"}", false], ["{\"a\":{\"b\":1}}", false], ["{\"a\":[1]}", false], ["[1]", false], ["\"text\"", false],
        ["{'a':1}", false], ["{a:1}", false], ["{\"a\":1,}", false], ["{\"a\":1}//note", false], ["{\"a\":1} x", false],
        ["{\"a\":01}", false], ["\u00a0{\"a\":1}", false], ["{\"a\":NaN}", false], ["{\"a\":1", false], ["{\"a\":\"\ud800\"}", false],
    ];

    [Theory, MemberData(nameof(ParameterTexts), DisableDiscoveryEnumeration = true)]
    public void FlatParametersReadAsTheFullReaderReadsThem(string text, bool flat)
    {
        var fast = Params.ParseFlat(text);
        Assert.Equal(flat, fast != null);
        // With no fast result there is nothing to compare; the assertion above has already judged
        // the null.
        if (fast == null) return;
        var full = Assert.IsType<JObject>(Params.ParseJson(text));
        Assert.True(JToken.DeepEquals(full, fast), $"{full} vs {fast}");
        // DeepEquals ignores the order of properties, so names and order are compared here. This
        // matters for the row with a given twice, where the later string replaces the 1.
        Assert.Equal(full.Properties().Select(m => (m.Name, m.Value.Type)), fast.Properties().Select(m => (m.Name, m.Value.Type)));
    }
}
