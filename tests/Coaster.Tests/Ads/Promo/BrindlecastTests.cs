/*
 * Exercises the Brindlecast session component and the BcApiClientBase requests that depend on it,
 * through the HTTP hits they leave on a test server and the errors they log. A test builds its own
 * ServiceWorld, changes settings or canned replies before calling Start, then steps the host or
 * waits with Until until the session or an answer arrives. The game clock and the wall time in
 * w.Now are moved separately: retries and timeouts follow the first, session expiry the second.
 * Requests are judged by their headers, since keys, ids and parameters all travel there.
 */
using Coaster.Engine;
using Coaster.Game.Ads;

namespace Coaster.Tests.Ads.Promo;

public class BrindlecastTests
{
    /// <summary>
    /// The user id does not exist before Start and is stored under PrefUid by the time the session
    /// stands. Empty parameters are left out altogether, so looking up their header gives null and
    /// not an empty string.
    /// </summary>
    [Fact]
    public void TheFirstSessionOfAnInstallIsANewUserWithAFreshIdAndEmptyParametersAreNotSent()
    {
        using var w = new ServiceWorld();
        Assert.False(Preferences.HasKey(Brindlecast.PrefUid));
        w.Start().UntilSession();

        var first = Assert.Single(w.SessionHits).Headers;
        string uid = Preferences.GetString(Brindlecast.PrefUid);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uid);
        Assert.Equal(("fkey", "true", uid), (first["x-functions-key"], first["new-user"], first["_uid"]));
        Assert.Equal(("dev", ServiceWorld.AppId, "googleplay", "live", "3"), (first["_devid"], first["_appid"], first["_appstore"], first["_cm"], first["_bcv"]));
        Assert.Null(first["_ad-uid"]);
        Assert.Null(first["_tag"]);
        Assert.True(w.Session.AreSettingsValid());

        // One whole day makes the settings invalid, so this Initialize sends a second request. The
        // wait asks for valid settings as well as a second hit, because a recorded hit alone does
        // not show that its reply was taken in.
        w.Now = w.Now.AddDays(1);
        w.Session.Initialize();
        w.Until(() => w.SessionHits.Count == 2 && w.Session.AreSettingsValid(), "the renewed session");
        Assert.Equal(("false", uid), (w.SessionHits[1].Headers["new-user"], w.SessionHits[1].Headers["_uid"]));
    }

    [Fact]
    public void AFailedSessionIsRetriedAfterSixtySecondsAndTheInstallStaysNewUntilOneSucceeds()
    {
        using var w = new ServiceWorld();
        // The 503 has to be in place before Start, or the first try would succeed.
        w.Server.Text("accounts/api/StartSession", "down", 503);
        w.Start();
        w.Until(() => w.SessionHits.Count == 1 && !w.Session.IsInitializing(), "the first try");
        string uid = Preferences.GetString(Brindlecast.PrefUid);
        Assert.NotEqual("", uid);
        Assert.False(w.Session.IsInitialized());

        w.Server.Text("accounts/api/StartSession", """{"services":[]}""");
        // 58 seconds stay short of the retry at 60. Stepping the host moves only game time, so the
        // sleep gives a request sent too early real time to reach the server and be counted.
        w.Host.StepSeconds(58);
        Thread.Sleep(100);
        Assert.Single(w.SessionHits);
        w.UntilSession();
        Assert.InRange(w.Host.Clock.Now, 60, 62);
        // The id was stored before the failed try and is reused. The install still reports itself
        // as new because only a successful session ends that state.
        Assert.Equal(("true", uid), (w.SessionHits[1].Headers["new-user"], w.SessionHits[1].Headers["_uid"]));
    }

    /// <summary>
    /// The limit is 24 hours: 1439 minutes are still valid, 1440 are not. A clock set back by two
    /// hours gives a negative age, which also counts as valid.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, true)]
    [InlineData(24 * 60, false)]
    [InlineData(-120, true)]
    public void ASessionReplyIsValidForLessThanOneWholeDay(int minutesLater, bool valid)
    {
        using var w = new ServiceWorld();
        w.Start().UntilSession();
        w.Now = w.Now.AddMinutes(minutesLater);
        Assert.Equal(valid, w.Session.AreSettingsValid());
        Assert.Equal(!valid, w.Session.IsSessionExpired());
    }

    /// <summary>
    /// The first two cases fail on the key itself. The last two have a well-formed key and fail on
    /// the address, which the error quotes with the /api/StartSession path already appended.
    /// </summary>
    [Theory]
    [InlineData("", "accounts", "BrindlecastAppSettings ApiKey not set!")]
    [InlineData("no-separator", "accounts", "BrindlecastAppSettings ApiKey is not a developer id and a function key joined by '|'!")]
    [InlineData("dev|key", "http://192.0.2.10/accounts", "Brindlecast accounts endpoint refused: 'http://192.0.2.10/accounts/api/StartSession' is not an https address")]
    [InlineData("dev|key", "file:///tmp/accounts", "Brindlecast accounts endpoint refused: 'file:///tmp/accounts/api/StartSession' is not an https address")]
    public void FaultySettingsAreReportedOnceAndNoKeyLeavesTheMachine(string key, string url, string error)
    {
        using var w = new ServiceWorld();
        w.Settings.apiKey = key;
        if (url != "accounts") w.Settings.accountsUrl = url;
        w.Start();
        w.Host.StepSeconds(1);
        // For key errors a second Initialize shows that the message is still logged only once. The
        // endpoint cases go without this extra call.
        if (!error.StartsWith("Brindlecast accounts", StringComparison.Ordinal)) w.Session.Initialize();
        w.Host.StepSeconds(1);
        Assert.Equal([error], w.Host.Errors);
        Assert.Empty(w.Server.Hits);
        Assert.False(w.Session.IsInitialized());
    }

    [Fact]
    public void TheShippedSettingsHaveNoKeySoTheSessionStaysIdle()
    {
        using var w = new ServiceWorld();
        // Missing settings end in the same message as an empty key, and no request is counted.
        w.Session.appSettings = null;
        w.Start();
        w.Host.StepSeconds(2);
        Assert.Equal(["BrindlecastAppSettings ApiKey not set!"], w.Host.Errors);
        Assert.Equal(0, w.Session.SessionRequests);
    }

    [Fact]
    public void ASecondSessionComponentRemovesItsObject()
    {
        using var w = new ServiceWorld();
        w.Start();
        var second = new GameObject("second");
        second.AddComponent<Brindlecast>();
        // The local still holds a reference, so this relies on the engine's own == operator, which
        // reports a destroyed object as null. No frame is stepped, so the removal happens within
        // AddComponent.
        Assert.True(second == null);
        Assert.Same(w.Session, Brindlecast.Instance);
    }

    /// <summary>
    /// Adds a client whose serviceId must match an id in the session reply. With onSession false it
    /// sits on another object, where it does not find the session even though one is established.
    /// </summary>
    private static BcApiClientBase Client(ServiceWorld w, bool onSession = true)
    {
        var client = (onSession ? w.Object : new GameObject("elsewhere")).AddComponent<BcApiClientBase>();
        client.serviceId = "crosspromo";
        return client;
    }

    [Fact]
    public void ARequestGoesToTheServiceAddressWithTheKeyAndNonEmptyParametersAsHeaders()
    {
        using var w = new ServiceWorld();
        var client = Client(w);
        w.Start().UntilSession();
        w.Server.Text("cp/TrackClick", "ok");
        w.Server.Text("absolute", "there");
        var answers = new List<string>();
        client.SendApiRequest("TrackClick", new Dictionary<string, string> { ["campaign"] = "spring", ["creative"] = "" }, answers.Add, e => answers.Add("failed " + e));
        // This overload takes a full address, which is requested as it stands and not under the
        // service's address.
        client.SendApiRequest(w.Server.Url("absolute"), answers.Add, e => answers.Add("failed " + e));
        w.Until(() => answers.Count == 2, "both answers");

        // The two replies may arrive in either order, hence the sorting.
        Assert.Equal(["ok", "there"], answers.Order());
        var click = Assert.Single(w.Server.HitsOf("cp/TrackClick")).Headers;
        // The key is the one the session reply gave for this service, not the "fkey" that opened
        // the session.
        Assert.Equal(("svc-key", "spring", Preferences.GetString(Brindlecast.PrefUid)), (click["x-functions-key"], click["campaign"], click["_uid"]));
        Assert.Null(click["creative"]);
        Assert.Single(w.Server.HitsOf("absolute"));
    }

    [Fact]
    public void WithoutASessionARequestFailsAfterTenSecondsOfGameTimeWhichAPauseStops()
    {
        using var w = new ServiceWorld();
        var client = Client(w, onSession: false);
        w.Start().UntilSession();
        BcApiRequestError? error = null;
        // With time scale 0 the 20 seconds stepped do not count towards the timeout. Afterwards
        // 9.8 seconds are too few, and 0.4 more make 10.2 and pass the limit of ten.
        Time.timeScale = 0f;
        client.SendApiRequest("TrackClick", _ => Assert.Fail("an answer"), e => error = e);
        w.Host.StepSeconds(20);
        Assert.Null(error);
        Time.timeScale = 1f;
        w.Host.StepSeconds(9.8);
        Assert.Null(error);
        w.Host.StepSeconds(0.4);
        Assert.Equal((0L, -1002L, "Brindlecast not initialized."), (error!.responseCode, error.errorCode, error.message));
        Assert.Empty(w.Server.HitsOf("cp/TrackClick"));
    }

    /// <summary>
    /// An empty key, an empty address and an absent service all give the same error. URL is
    /// replaced by the server's address in the test body.
    /// </summary>
    [Theory]
    [InlineData("""{"services":[{"id":"crosspromo","url":"URL","key":""}]}""")]
    [InlineData("""{"services":[{"id":"crosspromo","url":"","key":"k"}]}""")]
    [InlineData("""{"services":[]}""")]
    public void AServiceWithoutAddressOrKeyIsNotAvailable(string session)
    {
        using var w = new ServiceWorld();
        w.Server.Text("accounts/api/StartSession", session.Replace("URL", w.Server.Url("cp/"), StringComparison.Ordinal));
        var client = Client(w);
        w.Start().UntilSession();
        BcApiRequestError? error = null;
        client.SendApiRequest("TrackClick", _ => Assert.Fail("an answer"), e => error = e);
        // Two frames are enough: with a session present the refusal does not wait for the
        // ten-second timeout.
        w.Host.Step(2);
        Assert.Equal((-1003L, "Service not available."), (error!.errorCode, error.message));
        Assert.Empty(w.Server.HitsOf("cp/TrackClick"));
    }

    [Fact]
    public void RepliesThatAreNotTheRecordOrNotSuccessfulAreErrorsAndAHandlersFaultIsNotASecondAnswer()
    {
        using var w = new ServiceWorld();
        var client = Client(w);
        w.Start().UntilSession();
        w.Server.Text("cp/Bad", "{ not json");
        w.Server.Text("cp/Down", "no", 500);
        w.Server.Text("cp/Good", """{"items":[{"bcAppid":"a"}]}""");
        var errors = new List<BcApiRequestError>();
        int answered = 0;
        client.SendApiRequest<CrossPromoSet>("Bad", _ => Assert.Fail("a record"), errors.Add);
        client.SendApiRequest<CrossPromoSet>("Down", _ => Assert.Fail("a record"), errors.Add);
        client.SendApiRequest<CrossPromoSet>("Good", set =>
        {
            answered++;
            // The reply names only bcAppid, so the other three values are the defaults of the
            // record.
            Assert.Equal(("a", 1, 60, "cp"), (set.items[0].bcAppid, set.items[0].instances, set.items[0].duration, set.items[0].medium));
            // Thrown after the answer was counted. If the client caught this as a failed request,
            // errors would grow to three.
            throw new InvalidOperationException("the caller's own fault");
        }, errors.Add);
        w.Until(() => errors.Count == 2 && answered == 1, "the answers");
        w.Host.Step(2);
        Assert.Equal(2, errors.Count);
        // A reply that cannot be parsed carries -1000 and response code 0, while an HTTP failure
        // carries -1 and keeps its status, here 500.
        var bad = errors.Single(e => e.errorCode == -1000);
        Assert.Equal(0, bad.responseCode);
        var down = errors.Single(e => e.errorCode == -1);
        Assert.Equal(500, down.responseCode);
        Assert.Contains(w.Host.Log, l => l.Type == LogType.Exception || l.Message.Contains("the caller's own fault", StringComparison.Ordinal));
    }
}
