using System.Net.Http.Headers;
using Coaster.Backend;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>Requests a hostile client sends, each refused with its reason code and leaving every stored row as it was.</summary>
[Collection(NoEngineCollection.Name)]
public class HostileRequestTests
{
    /// <summary>Operation, parameter text (with {ride} for a ride of another player and {other} for that player's id), expected reason.</summary>
    private static readonly (string Operation, string Params, int Reason)[] _cases =
    [
        // Not strict JSON, or numbers JSON cannot hold.
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":NaN}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":Infinity}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":-Infinity}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":1e400}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":-1e400}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"x\":1" + new string('0', 400) + "}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":\"{\\\"x\\\":NaN}\"}", ReasonCodes.InvalidParameter),
        ("createEntity", "{\"entityType\":\"wuxRide\",/* note */\"data\":{}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{} // note\n}", ReasonCodes.InvalidJson),
        ("createEntity", "{'entityType':'wuxRide','data':{}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"a\":1,},}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"s\":\"\\ud800\"}}", ReasonCodes.InvalidJson),
        ("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"s\":\"\\udc00x\"}}", ReasonCodes.InvalidJson),
        ("updateSingleton", "{\"entityType\":\"wuxFavs\",\"data\":{\"x\":NaN},\"version\":-1}", ReasonCodes.InvalidJson),
        ("postScore", "{\"leaderboardId\":\"b\",\"score\":5,\"data\":{\"x\":Infinity}}", ReasonCodes.InvalidJson),
        ("incrementUserStats", "{\"statistics\":{\"a\":NaN}}", ReasonCodes.InvalidJson),
        // NUL in names, types and search text.
        ("createEntity", "{\"entityType\":\"wux\\u0000Ride\",\"data\":{}}", ReasonCodes.InvalidParameter),
        ("updateUserName", "{\"userName\":\"Ada\\u0000\"}", ReasonCodes.InvalidParameter),
        ("searchUsers", "{\"query\":\"a\\u0000\"}", ReasonCodes.InvalidParameter),
        ("searchUsers", "{\"query\":\"\\u0000\"}", ReasonCodes.InvalidParameter),
        ("postScore", "{\"leaderboardId\":\"b\\u0000\",\"score\":5}", ReasonCodes.InvalidParameter),
        ("updateAttributes", "{\"attributes\":{\"a\\u0000b\":\"x\"}}", ReasonCodes.InvalidParameter),
        ("incrementUserStats", "{\"statistics\":{\"a\\u0000\":1}}", ReasonCodes.InvalidParameter),
        // Money past the client wallet's 32-bit range, and counters moved by more than a step.
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":2147483647,\"diamonds\":0,\"xp\":0}}", ReasonCodes.BalanceLimit),
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":0,\"diamonds\":2147483647,\"xp\":0}}", ReasonCodes.BalanceLimit),
        ("runScript", "{\"scriptName\":\"wuxRewardEarnings\",\"scriptData\":{\"cash\":2147483648,\"diamonds\":0,\"xp\":0}}", ReasonCodes.InvalidParameter),
        ("incrementGlobalStats", "{\"statistics\":{\"wuxRidesCreated\":1000000}}", ReasonCodes.InvalidParameter),
        ("incrementGlobalStats", "{\"statistics\":{\"wuxRidesCreated\":-1000000}}", ReasonCodes.InvalidParameter),
        ("incrementGlobalStats", "{\"statistics\":{\"wuxRidesCreated\":1,\"other\":2}}", ReasonCodes.InvalidParameter),
        ("runScript", "{\"scriptName\":\"wuxRegisterRTStats\",\"scriptData\":{\"rideDataId\":\"{ride}\",\"view\":50,\"viewFav\":0,\"fav\":0}}", ReasonCodes.InvalidParameter),
    ];

    public static IEnumerable<object[]> Cases() =>
        from kind in new[] { TransportKind.InProcess, TransportKind.Http }
        from i in Enumerable.Range(0, _cases.Length)
        select new object[] { kind, i };

    [Theory, MemberData(nameof(Cases))]
    public async Task AHostileRequestIsRefusedAndChangesNothing(TransportKind kind, int index)
    {
        var (operation, parameters, reason) = _cases[index];
        await using var h = await BackendHarness.Start(kind);
        var other = await h.NewPlayer("Other");
        var ride = (string)(await other.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "Theirs" } }))["entityId"]!;
        var p = await h.NewPlayer("Caller");
        var text = parameters.Replace("{ride}", ride, StringComparison.Ordinal).Replace("{other}", other.ProfileId, StringComparison.Ordinal);

        var before = h.Snapshot();
        var reply = await h.Transport.Call(operation, text, p.Token);
        Assert.False(reply.IsSuccess, reply.Json);
        Assert.Equal(reason, reply.ReasonCode);
        Assert.Equal(400, reply.Status);
        Assert.Equal(reason, (int)JObject.Parse(reply.Json)["reason_code"]!);
        Assert.Equal(before, h.Snapshot());
    }

    // Over HTTP the client's own encoder has already replaced a lone surrogate by U+FFFD; in-process the text arrives as it is.
    [Fact]
    public async Task ALoneSurrogateInTheTextItselfIsRefusedInProcess()
    {
        await using var h = await BackendHarness.Start(TransportKind.InProcess);
        var p = await h.NewPlayer();
        var before = h.Snapshot();
        var reply = await h.Transport.Call("createEntity", "{\"entityType\":\"wuxRide\",\"data\":{\"s\":\"\uD800\"}}", p.Token);
        Assert.Equal(ReasonCodes.InvalidJson, reply.ReasonCode);
        Assert.Equal(before, h.Snapshot());
    }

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
        var withType = body.Take(1).Concat("\"entityType\":\"wuxRide\","u8.ToArray()).Concat(body.Skip(1)).ToArray();
        var before = h.Snapshot();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(h.Address!, "api/createEntity")) { Content = new ByteArrayContent(withType) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        using var response = await http.SendAsync(request);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(ReasonCodes.InvalidJson, (int)JObject.Parse(await response.Content.ReadAsStringAsync())["reason_code"]!);
        Assert.Equal(before, h.Snapshot());
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task StoredNumbersReadBackAsNumbers(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var p = await h.NewPlayer();
        const string data = "{\"a\":1.5,\"b\":1e300,\"c\":-0.25,\"d\":123456789012345678901234567890,\"e\":-7,\"f\":[2.5e-3]}";
        var id = (string)(await p.Ok("createEntity", new { entityType = "wuxRide", data }))["entityId"]!;
        var read = (JObject)(await p.Ok("readEntity", new { entityId = id }))["data"]!;
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
            Assert.True(read[name]!.Type is JTokenType.Float or JTokenType.Integer, $"{name} came back as {read[name]!.Type}");
        Assert.Equal(1.5, (double)read["a"]!);
        Assert.Equal(1e300, (double)read["b"]!);
        Assert.Equal("123456789012345678901234567890", read["d"]!.ToString());
        Assert.Equal(0.0025, (double)read["f"]![0]!);
    }
}
