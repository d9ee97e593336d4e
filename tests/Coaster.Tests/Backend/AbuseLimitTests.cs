using System.Net.Http.Headers;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Backend;

/// <summary>Money, counters and profile creation bounded against a client that repeats or inflates its calls.</summary>
[Collection(NoEngineCollection.Name)]
public class AbuseLimitTests
{
    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task ABalanceFillsUpToTheWalletRangeAndNoFurther(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind, BackendHarness.Generous);
        var p = await h.NewPlayer();
        var cash = (long)(await p.Ok("getCurrencies"))["currencyMap"]!["cash"]!["balance"]!;
        var full = (JObject)await p.ScriptResponse("wuxRewardEarnings", new { cash = int.MaxValue - cash, diamonds = 0, xp = 0 });
        Assert.Equal(int.MaxValue, (long)full["cash"]!);

        var before = h.Snapshot();
        await p.Refused(ReasonCodes.BalanceLimit, "runScript", new { scriptName = "wuxRewardEarnings", scriptData = new { cash = 1, diamonds = 0, xp = 0 } });
        // Level rewards count too: experience that would pay cash past the range is refused whole.
        await p.Refused(ReasonCodes.BalanceLimit, "runScript", new { scriptName = "wuxRewardEarnings", scriptData = new { cash = 0, diamonds = 0, xp = int.MaxValue } });
        Assert.Equal(before, h.Snapshot());
        // What the client reads stays in range, so its wallet keeps working.
        Assert.Equal(int.MaxValue, (int)(await p.Ok("getCurrencies"))["currencyMap"]!["cash"]!["balance"]!);
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task AFavouriteCountsOncePerPlayerAndViewsOncePerWindow(TransportKind kind)
    {
        await using var h = await BackendHarness.Start(kind);
        var owner = await h.NewPlayer();
        var fan = await h.NewPlayer();
        var other = await h.NewPlayer();
        var ride = (string)(await owner.Ok("createEntity", new { entityType = "wuxRide", data = new { name = "Loop" } }))["entityId"]!;

        async Task<JObject> Counts() =>
            (JObject)(await fan.Ok("listEntities", new { where = new { entityIndexedId = ride }, maxReturn = 1 }))["entityList"]![0]!["data"]!;
        for (var i = 0; i < 50; i++) await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 1, fav = 1 });
        var once = await Counts();
        Assert.Equal([1.0, 1.0, 1.0], new[] { (double)once["viewsTotal"]!, (double)once["viewsFav"]!, (double)once["favs"]! });

        // Another player counts on their own; an unfavourite undoes one favourite, and only once.
        await other.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 0, fav = 1 });
        for (var i = 0; i < 5; i++) await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 0, viewFav = 0, fav = -1 });
        var after = await Counts();
        Assert.Equal(2.0, (double)after["viewsTotal"]!);
        Assert.Equal(1.0, (double)after["favs"]!);

        // Past the window the same player's view counts again; within it, a second does not.
        h.Clock.Advance(TimeSpan.FromSeconds(h.Backend.Options.ViewWindowSeconds - 1));
        await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 0, fav = 0 });
        Assert.Equal(2.0, (double)(await Counts())["viewsTotal"]!);
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 1, viewFav = 0, fav = 0 });
        Assert.Equal(3.0, (double)(await Counts())["viewsTotal"]!);
        // A favourite again after taking it back counts again.
        await fan.Script("wuxRegisterRTStats", new { rideDataId = ride, view = 0, viewFav = 0, fav = 1 });
        Assert.Equal(2.0, (double)(await Counts())["favs"]!);
    }

    [Fact]
    public async Task NewAnonymousProfilesAreLimitedPerAddressPerMinute()
    {
        await using var h = await BackendHarness.Start(TransportKind.Http);
        var limit = h.Backend.Options.NewProfilesPerAddressPerMinute;
        var first = await h.NewPlayer();
        for (var i = 1; i < limit; i++) await h.NewPlayer();

        var before = h.Snapshot();
        var refused = await new Player(h.Transport, "one-device-too-many-000").Refused(ReasonCodes.TooManyRequests, "authenticateAnonymous",
            new { anonymousId = "one-device-too-many-000" });
        Assert.Equal(429, refused.Status);
        var retry = (long)JObject.Parse(refused.Json)["retry_after"]!;
        Assert.InRange(retry, 1, 60);
        Assert.Equal(before, h.Snapshot());

        // Over the wire the wait is also the Retry-After header.
        using var http = new HttpClient();
        using var response = await http.PostAsync(new Uri(h.Address!, "api/authenticateAnonymous"),
            new StringContent("{\"anonymousId\":\"one-device-too-many-001\"}", MediaTypeHeaderValue.Parse("application/json")));
        Assert.Equal(429, (int)response.StatusCode);
        Assert.NotNull(response.Headers.RetryAfter);

        // A device that has its profile still signs in; after a minute new profiles are made again.
        await first.SignIn();
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        await h.NewPlayer();
    }
}
