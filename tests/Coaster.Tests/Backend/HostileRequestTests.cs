/*
 * Sends malformed, oversized or greedy requests and checks the refusal each one gets, mostly
 * together with proof that the stored rows did not change. The main test walks the _cases table
 * over both transports: Prepare builds the state a row needs, a snapshot is taken, the raw text is
 * sent, and reason, status and snapshot are compared. Bodies that are wrong as bytes go through a
 * plain HttpClient with the player's token, because a string-based call would encode them properly
 * on the way. The remaining tests check that early refusals are logged and that valid numbers
 * survive storage. Snapshots have to be taken after all setup, since players and rides are stored
 * rows too.
 */
using System.Net.Http.Headers;
using Coaster.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>Requests a hostile client sends, each refused with its reason code and leaving every stored row as it was.</summary>
[Collection(NoEngineCollection.Name)]
public class HostileRequestTests
{
    /// <summary>What the caller has done before the hostile call.</summary>
    public enum Setup
    {
        /// <summary>
        /// Prepare returns at once, so the caller owns no ride and has had no gathering.
        /// </summary>
        None,
        /// <summary>A listed ride of the caller's whose committed figures are hugely negative, then a gathering.</summary>
        NegativeCommittedRide,
        /// <summary>2,000 listed rides of the caller's that nobody viewed, then a gathering.</summary>
        JunkRides,
    }

    /// <summary>Operation, parameter text (with {ride} for a ride of another player and {other} for that player's id), expected reason.</summary>
    private static readonly (string Operation, string Params, int Reason, Setup Setup)[] _cases =
    [
        // Not strict JSON, or numbers JSON cannot hold.
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":NaN}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":Infinity}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":-Infinity}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":1e400}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":-1e400}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":1" + new string('0', 400) + "}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":\"{\\\"x\\\":NaN}\"}", ReasonCodes.InvalidParameter, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",/* note */\"data\":{}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{} // note\n}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{'entityType':'wuxRide','data':{}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"a\":1,},}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"s\":\"\\ud800\"}}", ReasonCodes.InvalidJson, Setup.None),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"s\":\"\\udc00x\"}}", ReasonCodes.InvalidJson, Setup.None),
        ("updateSingleton", "{\"entityType\":\"wuxFavs\",\"data\":{\"x\":NaN},\"version\":-1}", ReasonCodes.InvalidJson, Setup.None),
        ("postScore", "{\"leaderboardId\":\"b\",\"score\":5,\"data\":{\"x\":Infinity}}", ReasonCodes.InvalidJson, Setup.None),
        ("incrementUserStats", "{\"statistics\":{\"a\":NaN}}", ReasonCodes.InvalidJson, Setup.None),
        // NUL in names, types and search text.
        ("createEntity", "{\"entityType\":\"wux\\u0000Ride\",\"data\":{}}", ReasonCodes.InvalidParameter, Setup.None),
        ("updateUserName", "{\"userName\":\"Ada\\u0000\"}", ReasonCodes.InvalidParameter, Setup.None),
        ("searchUsers", "{\"query\":\"a\\u0000\"}", ReasonCodes.InvalidParameter, Setup.None),
        ("searchUsers", "{\"query\":\"\\u0000\"}", ReasonCodes.InvalidParameter, Setup.None),
        ("postScore", "{\"leaderboardId\":\"b\\u0000\",\"score\":5}", ReasonCodes.InvalidParameter, Setup.None),
        ("updateAttributes", "{\"attributes\":{\"a\\u0000b\":\"x\"}}", ReasonCodes.InvalidParameter, Setup.None),
        ("incrementUserStats", "{\"statistics\":{\"a\\u0000\":1}}", ReasonCodes.InvalidParameter, Setup.None),
        // Money past the client wallet's 32-bit range, and counters moved by more than a step.
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":2147483647,\"diamonds\":0,\"xp\":0}}", ReasonCodes.BalanceLimit, Setup.None),
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":0,\"diamonds\":2147483647,\"xp\":0}}", ReasonCodes.BalanceLimit, Setup.None),
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":2147483648,\"diamonds\":0,\"xp\":0}}", ReasonCodes.InvalidParameter, Setup.None),
        ("incrementGlobalStats", "{\"statistics\":{\"wuxRidesCreated\":1000000}}", ReasonCodes.InvalidParameter, Setup.None),
        ("incrementGlobalStats", "{\"statistics\":{\"wuxRidesCreated\":-1000000}}", ReasonCodes.InvalidParameter, Setup.None),
        ("incrementGlobalStats", "{\"statistics\":{\"wuxRidesCreated\":1,\"other\":2}}", ReasonCodes.InvalidParameter, Setup.None),
        ("runScript", "{\"scriptName\":\"wuxRegisterRTStats\",\"scriptData\":{\"rideDataId\":\"{ride}\",\"view\":50,\"viewFav\":0,\"fav\":0}}", ReasonCodes.InvalidParameter, Setup.None),
        // Money through figures a player writes: committed counters that would make the unpaid views enormous.
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":2147438647,\"diamonds\":0,\"xp\":0}}", ReasonCodes.AllowanceExceeded, Setup.NegativeCommittedRide),
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":0,\"diamonds\":0,\"xp\":100000000}}", ReasonCodes.AllowanceExceeded, Setup.NegativeCommittedRide),
        // Junk rides nobody rode: only a bounded number earn, and only the smallest extras.
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":15000000,\"diamonds\":0,\"xp\":0}}", ReasonCodes.AllowanceExceeded, Setup.JunkRides),
        // NUL in listing filters, as in names.
        ("listEntities", "{\"where\":{\"entityType\":\"wux\\u0000Ride\"}}", ReasonCodes.InvalidParameter, Setup.None),
        ("listEntities", "{\"where\":{\"ownerId\":\"{other}\\u0000\"}}", ReasonCodes.InvalidParameter, Setup.None),
        ("listEntities", "{\"where\":\"{\\\"data.name\\\":\\\"Theirs\\\\u0000\\\"}\"}", ReasonCodes.InvalidParameter, Setup.None),
    ];

    /// <summary>
    /// Pairs each transport with each row index of _cases, so a failure names both. A row added to
    /// the table is picked up through its length.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from kind in new[] { TransportKind.InProcess, TransportKind.Http }
        from i in Enumerable.Range(0, _cases.Length)
        select new object[] { kind, i };

    /// <summary>
    /// A row passes only if the call fails with the row's reason, in the reply and in its body,
    /// under status 400, and the snapshot is the same before and after. A new row whose refusal has
    /// another status does not fit this table.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public async Task AHostileRequestIsRefusedAndChangesNothing(TransportKind kind, int index)
    {
        var (operation, parameters, reason, setup) = _cases[index];
        // No bonus allowance, so only what the rides earn could pay.
        await using var h = await BackendHarness.Start(kind, c => new BackendOptions
        {
            Clock = c, PasswordIterations = 1000, SessionIdleSeconds = 3600, BonusCashPerHour = 0, BonusDiamondsPerHour = 0, BonusXpPerHour = 0,
        });
        // The second player owns the ride and the id that fill the placeholders, and also serves
        // as the viewer in Prepare.
        var other = await h.NewPlayer("Other");
        var ride = (string)(await other.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "Theirs" } }))["entityId"]!;
        var p = await h.NewPlayer("Caller");
        // Setup has to finish before the snapshot below, or its own rows would count as a change
        // made by the hostile call.
        await Prepare(h, p, other, setup);
        // Only the exact texts {ride} and {other} are replaced, so the other braces of the JSON
        // stay as they are and rows without placeholders pass through unchanged.
        var text = parameters.Replace("{ride}", ride, StringComparison.Ordinal).Replace("{other}", other.ProfileId, StringComparison.Ordinal);

        var before = h.Snapshot();
        // The text goes straight to the transport instead of through an object that a serializer
        // would write out, since that is the only way broken JSON can arrive broken.
        var reply = await h.Transport.Call(operation, text, p.Token);
        Assert.False(reply.IsSuccess, reply.Json);
        Assert.Equal(reason, reply.ReasonCode);
        Assert.Equal(400, reply.Status);
        // The body carries the reason as well, and it has to agree with the one the transport
        // reported.
        Assert.Equal(reason, (int)JObject.Parse(reply.Json)["reason_code"]!);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// Gives the caller rides that qualify for earnings (listed, with ride data) but claim huge
    /// negative committed figures. By the arithmetic in EarningsAllowanceTests, one view and one
    /// favourite allow at most (1 + 159) × 50 = 8,000 cash and (1 + 5) × 10 + (1 + 159) × 2 = 380
    /// experience, far below what the table asks for. If the written figures were used, the unpaid
    /// views would be about 1e18 instead of 1. The fan has to be a different player from the
    /// caller.
    /// </summary>
    private static async Task Prepare(BackendHarness h, Player caller, Player fan, Setup setup)
    {
        if (setup == Setup.None) return;
        // At the small extras, 79 × 50 = 3,950 cash, 2,000 rides would come to 7,900,000; at the
        // large ones, 159 × 50 = 7,950, to 15,900,000. The claim of 15,000,000 in the table would
        // therefore pass if every junk ride were given the large extras.
        var count = setup == Setup.JunkRides ? 2000 : 1;
        var rides = new List<JObject>();
        // Rides are created 50 at a time, each group awaited before the next, so 2,000 rides take
        // 40 rounds and never more than 50 calls are open at once. With a count of 1 there is one
        // group of one.
        foreach (var chunk in Enumerable.Range(0, count).Chunk(50))
            rides.AddRange(await Task.WhenAll(chunk.Select(i => caller.Ok("createEntity", new
            {
                entityType = "wuxRide",
                data = new { name = $"Ride {i}", jsonData = "{}", listed = true, allowListing = true, commitedViewsTotal = -1e18, commitedFavs = -1e18 },
            }))));
        // A view from another player, so a ride has something counted.
        await fan.Script("wuxRegisterRTStats", new { rideDataId = (string)rides[0]["entityId"]!, view = 1, viewFav = 0, fav = 1 });
        // This call is the gathering that turns counted views into an allowance. It has to follow
        // the view above, because a gathering covers only what was counted before it.
        await caller.Ok("removeScore", new { leaderboardId = "wuxTopRides" });
    }

    // Over HTTP the client's own encoder has already replaced a lone surrogate by U+FFFD; in-process the text arrives as it is.
    [Fact]
    public async Task ALoneSurrogateInTheTextItselfIsRefusedInProcess()
    {
        await using var h = await BackendHarness.Start(TransportKind.InProcess);
        var p = await h.NewPlayer();
        var before = h.Snapshot();
        // Here the C# literal holds the surrogate itself, while the table's rows send the
        // six-character JSON escape for one. Both have to end in the same reason.
        var reply = await h.Transport.Call("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"s\":\"\uD800\"}}", p.Token);
        Assert.Equal(ReasonCodes.InvalidJson, reply.ReasonCode);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// The bodies are given as bytes because text would be encoded to valid UTF-8 on its way out
    /// and the defect lost.
    /// </summary>
    public static IEnumerable<object[]> BadBytes() =>
    [
        [new byte[] { 0x7B, 0x22, 0x64, 0x61, 0x74, 0x61, 0x22, 0x3A, 0x7B, 0x22, 0x73, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D, 0x7D }],
        [new byte[] { 0x7B, 0x22, 0x64, 0x61, 0x74, 0x61, 0x22, 0x3A, 0x7B, 0x22, 0x73, 0x22, 0x3A, 0x22, 0xC3, 0x22, 0x7D, 0x7D }],
        // A surrogate encoded as if it were a character (CESU-style), which UTF-8 forbids.
        [new byte[] { 0x7B, 0x22, 0x64, 0x61, 0x74, 0x61, 0x22, 0x3A, 0x7B, 0x22, 0x73, 0x22, 0x3A, 0x22, 0xED, 0xA0, 0x80, 0x22, 0x7D, 0x7D }],
    ];

    [Theory, MemberData(nameof(BadBytes))]
    public async Task ABodyThatIsNotUtf8IsRefusedOverHttp(byte[] body)
    {
        await using var h = await BackendHarness.Start(TransportKind.Http);
        var p = await h.NewPlayer();
        // The entity type is spliced in after the first byte, so a body has to open its object
        // with that byte. This way the refusal cannot be put down to a missing type.
        var withType = body.Take(1).Concat("\"entityType\":\"wuxRide\","u8.ToArray()).Concat(body.Skip(1)).ToArray();
        var before = h.Snapshot();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(h.Address!, "api/createEntity")) { Content = new ByteArrayContent(withType) };
        // The plain client knows nothing of the player's session, so the token is set by hand;
        // otherwise the call would not be a signed-in one.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        using var response = await http.SendAsync(request);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(ReasonCodes.InvalidJson, (int)JObject.Parse(await response.Content.ReadAsStringAsync())["reason_code"]!);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// This body is valid JSON and is stored when sent as UTF-8, so when the same text is refused
    /// in another encoding, the encoding is the only difference.
    /// </summary>
    private const string CleanBody = "{\"entityType\":\"wuxRide\",\"data\":{\"s\":\"x\"}}";

    /// <summary>Bodies in other encodings than UTF-8, with and without their byte-order marks.</summary>
    public static IEnumerable<object[]> OtherEncodings()
    {
        // GetBytes does not write a byte-order mark, so the mark is put in front by hand.
        static byte[] With(byte[] mark, byte[] body) => [.. mark, .. body];
        // A raw lone surrogate (D800) after the "x", in UTF-16LE behind its mark.
        var lone = System.Text.Encoding.Unicode.GetBytes(CleanBody).ToList();
        // FindIndex stops at the first x, the one in "wuxRide": character 17, so byte 34 in
        // UTF-16LE. The insertion at byte 36 falls between x and R, where the surrogate has no
        // partner.
        var x = lone.FindIndex(b => b == (byte)'x');
        lone.InsertRange(x + 2, new byte[] { 0x00, 0xD8 });
        yield return ["utf-16le mark, lone surrogate", With([0xFF, 0xFE], [.. lone])];
        yield return ["utf-16le mark", With([0xFF, 0xFE], System.Text.Encoding.Unicode.GetBytes(CleanBody))];
        yield return ["utf-16be mark", With([0xFE, 0xFF], System.Text.Encoding.BigEndianUnicode.GetBytes(CleanBody))];
        // This mark begins with the same two bytes as the UTF-16LE one, so a reader that looks at
        // only two bytes would take the body for UTF-16.
        yield return ["utf-32le mark", With([0xFF, 0xFE, 0x00, 0x00], System.Text.Encoding.UTF32.GetBytes(CleanBody))];
        // Encoding.UTF32 is little-endian, so the big-endian form needs an encoder of its own.
        yield return ["utf-32be mark", With([0x00, 0x00, 0xFE, 0xFF], new System.Text.UTF32Encoding(bigEndian: true, byteOrderMark: false).GetBytes(CleanBody))];
        // Without a mark, these ASCII characters are each followed by a zero byte. That is still
        // well-formed UTF-8, so a check for invalid bytes alone would let it through; the zeros
        // are what JSON does not allow.
        yield return ["utf-16le", System.Text.Encoding.Unicode.GetBytes(CleanBody)];
        yield return ["utf-32le", System.Text.Encoding.UTF32.GetBytes(CleanBody)];
    }

    [Theory, MemberData(nameof(OtherEncodings))]
    public async Task ABodyInAnotherEncodingIsRefusedOverHttp(string name, byte[] body)
    {
        await using var h = await BackendHarness.Start(TransportKind.Http);
        var p = await h.NewPlayer();
        var before = h.Snapshot();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(h.Address!, "api/createEntity")) { Content = new ByteArrayContent(body) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        using var response = await http.SendAsync(request);
        // Assert.True is used because it can carry the encoding's name into the failure message.
        Assert.True(400 == (int)response.StatusCode, name);
        Assert.Equal(ReasonCodes.InvalidJson, (int)JObject.Parse(await response.Content.ReadAsStringAsync())["reason_code"]!);
        Assert.Equal(before, h.Snapshot());
        // The same text in UTF-8, with or without its mark, is stored.
        foreach (var utf8 in new[] { System.Text.Encoding.UTF8.GetBytes(CleanBody), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(CleanBody)] })
        {
            // The accepted bodies come after the snapshot comparison because they do add rows.
            // They show that the refusal above was due to the encoding and not to the text or the
            // token.
            using var ok = new HttpRequestMessage(HttpMethod.Post, new Uri(h.Address!, "api/createEntity")) { Content = new ByteArrayContent(utf8) };
            ok.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
            using var stored = await http.SendAsync(ok);
            Assert.Equal(200, (int)stored.StatusCode);
        }
    }

    [Fact]
    public async Task CallsRefusedBeforeTheBackendAreLoggedToo()
    {
        // The server writes log lines from its own threads while the test runs, so the queue has
        // to be safe for concurrent use.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var h = await BackendHarness.Start(TransportKind.Http, c => new BackendOptions { Clock = c, PasswordIterations = 1000, Log = lines.Enqueue });
        var p = await h.NewPlayer();
        using var http = new HttpClient();
        async Task Post(byte[] body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(h.Address!, "api/createEntity")) { Content = new ByteArrayContent(body) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
            try
            {
                using var _ = await http.SendAsync(request);
            }
            catch (HttpRequestException)
            {
                // The server may close while a body too large is still being sent; its log line is what counts here.
            }
        }
        await Post([0x7B, 0xFF, 0x7D]);
        // 3 MiB of zero bytes is not JSON either, but the 413 expected below means the size has to
        // be judged before the content.
        await Post(new byte[3 * 1024 * 1024]);
        // Each log line is a JSON object. Filtering by operation drops the lines from the player's
        // sign-in.
        var refused = lines.Select(JObject.Parse).Where(l => (string?)l["op"] == "createEntity").ToList();
        Assert.Contains(refused, l => (int)l["status"]! == 400 && (int)l["reason"]! == ReasonCodes.InvalidJson && (string?)l["client"] == "127.0.0.1");
        Assert.Contains(refused, l => (int)l["status"]! == 413 && (int)l["reason"]! == ReasonCodes.TooLarge);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task StoredNumbersReadBackAsNumbers(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        // The data is sent as a string holding JSON, so the test's own serializer cannot rewrite
        // the numbers before the server sees them.
        const string data = "{\"a\":1.5,\"b\":1e300,\"c\":-0.25,\"d\":123456789012345678901234567890,\"e\":-7,\"f\":[2.5e-3]}";
        var id = (string)(await p.Ok("createEntity", new { entityType = "wuxRide", data }))["entityId"]!;
        var read = (JObject)(await p.Ok("readEntity", new { entityId = id }))["data"]!;
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
            Assert.True(read[name]!.Type is JTokenType.Float or JTokenType.Integer, $"{name} came back as {read[name]!.Type}");
        Assert.Equal(1.5, (double)read["a"]!);
        Assert.Equal(1e300, (double)read["b"]!);
        // Thirty digits fit neither a long nor the roughly 17 digits a double keeps. Comparing the
        // text catches a detour through double, which would come back rounded and in exponent
        // form.
        Assert.Equal("123456789012345678901234567890", read["d"]!.ToString());
        // The loop above checks only the plain members, so the number inside the array is read
        // here: 2.5e-3 is 0.0025.
        Assert.Equal(0.0025, (double)read["f"]![0]!);
    }
}
