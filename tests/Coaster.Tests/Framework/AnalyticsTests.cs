/*
 * Checks what the analytics calls send, by reading the recorder's event list on a game that has
 * reached its start scene. Tests that compare events note the list's size first and look only at
 * what came later, which keeps start-up events out of the result. Ratings and purchases are also
 * looked up among the attribution recorder's calls.
 */
using Coaster.Engine;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Tests.Framework;

public class AnalyticsTests
{
    /// <summary>
    /// Runs on to the start scene because the events carry the active scene's name and number. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    private static GameLaunch Started()
    {
        var game = new GameLaunch().Boot();
        game.RunToStartScene();
        return game;
    }

    /// <summary>
    /// The count is the list size taken before the action under test. The array is a snapshot, so
    /// events sent afterwards do not appear in it.
    /// </summary>
    private static AnalyticsEvent[] After(GameLaunch game, int count) => game.Analytics.Events.Skip(count).ToArray();

    /// <summary>
    /// The number picks both the first event and the type name. Type 3 has its own event but shares
    /// the name interstitial with type 0, and 9 gives the same pair as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "qv.show-ad", "interstitial")]
    [InlineData(1, "qv.show-rwd-video", "rewardedVideo")]
    [InlineData(2, "qv.show-vr-ad", "vrAd")]
    [InlineData(3, "qv.show-experience", "interstitial")]
    [InlineData(4, "qv.show-inscene", "insceneAdcube")]
    [InlineData(5, "qv.show-tile", "nativeTile")]
    [InlineData(6, "qv.show-corner-ad", "cornerAd")]
    [InlineData(7, "qv.show-billboard", "billboard")]
    [InlineData(9, "qv.show-ad", "interstitial")]
    public void AnImpressionSendsTwoEventsByItsType(int type, string first, string typeName)
    {
        using var game = Started();
        int before = game.Analytics.Events.Count;
        QvApi.Analytics.TrackAdImpression("iron", type, true, null);
        var sent = After(game, before);
        // The comparison is ordered: the event for the type must come before the general
        // qv.ad-impression. The key lists below are compared in order too, so reordering the
        // fields breaks the test.
        Assert.Equal(new[] { first, "qv.ad-impression" }, sent.Select(e => e.Name));
        Assert.Equal(new[] { "provider", "customer", "scene", "scene-number" }, sent[0].Data.Keys);
        // The null passed as the last argument is recorded as an empty string.
        Assert.Equal("", sent[0].Data["customer"]);
        Assert.Equal(StartupScene.StartSceneName, sent[0].Data["scene"]);
        Assert.Equal(1, sent[0].Data["scene-number"]);
        Assert.Equal(new[] { "provider", "type", "paid", "vrEnabled", "scene", "customer" }, sent[1].Data.Keys);
        Assert.Equal(typeName, sent[1].Data["type"]);
        Assert.Equal(true, sent[1].Data["paid"]);
        Assert.Equal(false, sent[1].Data["vrEnabled"]);
    }

    [Fact]
    public void SimpleEventsCarryTheSceneAndEmptyNamesSendNothing()
    {
        using var game = Started();
        var analytics = QvApi.Analytics;
        int before = game.Analytics.Events.Count;
        // An empty or null name drops the event in the plain, value and dictionary forms alike, so
        // the count must not move.
        analytics.TrackEvent("");
        analytics.TrackEvent(null, 2f);
        analytics.TrackEvent("", new Dictionary<string, object> { ["a"] = 1 });
        Assert.Equal(before, game.Analytics.Events.Count);

        analytics.TrackEvent("menu.open");
        analytics.TrackAdReward(25);
        analytics.TrackEvent("custom", new Dictionary<string, object> { ["k"] = "v" });
        analytics.TrackGameProgress(ProgressionStatus.Fail, "park", "loop", "cp2", 30);
        // Adds no event: five calls are made here, but only four names are expected below.
        analytics.TrackUserProperty("likes", "loops");
        var sent = After(game, before);
        Assert.Equal(new[] { "menu.open", "qv.ad-reward", "custom", "qv.progress.fail" }, sent.Select(e => e.Name));
        // A name-only event gets the scene fields added, while the custom event further down keeps
        // just the key its caller supplied.
        Assert.Equal(new[] { "scene", "scene-number" }, sent[0].Data.Keys);
        Assert.Equal(25f, sent[1].Data["value"]);
        Assert.Equal(new[] { "k" }, sent[2].Data.Keys);
        Assert.Equal(new[] { "campaign", "level", "checkpoint", "score", "scene", "scene-number" }, sent[3].Data.Keys);
        var lines = File.ReadAllLines(Path.Combine(game.Host.DataDir, AnalyticsService.FileName));
        // The file holds one line for each event since launch, start-up included, so it is
        // compared with the whole list and not with the later part.
        Assert.Equal(game.Analytics.Events.Count, lines.Length);
    }

    [Fact]
    public void RatingsAreToldAndKeptAsARunningMean()
    {
        using var culture = new CultureScope("de-DE");
        using var game = Started();
        var analytics = QvApi.Analytics;
        // Minus one means that no rating has been stored yet.
        Assert.Equal(-1, analytics.GetLastRating());
        int before = game.Analytics.Events.Count;
        // The empty topic is replaced by "default", both in the attribution view and in the event.
        analytics.TrackRating(4, "");
        Assert.Contains("view:@RAT@default@4", game.Attribution.Calls);
        var rating = Assert.Single(After(game, before));
        Assert.Equal("qv.rating", rating.Name);
        Assert.Equal("default", rating.Data["topic"]);
        Assert.Equal(4, rating.Data["rating"]);

        analytics.TrackRating(3, "ride");
        // StoreRating counts towards the same mean: 4, 3 and 2 give a count of 3, an average of 9
        // / 3 = 3 and a last rating of 2.
        analytics.StoreRating(2);
        Assert.Equal(3, analytics.GetRatingCount());
        Assert.Equal(3f, analytics.GetAverageRating(), 5);
        Assert.Equal(2, analytics.GetLastRating());
        Assert.Contains("view:@RAT@ride@3", game.Attribution.Calls);
    }

    [Fact]
    public void PurchasesGoToAttribution()
    {
        // German formatting would write the price as 1,99; both the call text and the JSON line
        // must keep the point.
        using var culture = new CultureScope("de-DE");
        using var game = Started();
        QvApi.Analytics.TrackIAP("diamonds_100", 1.99, "EUR", "r-1");
        Assert.Contains("purchase:diamonds_100|1.99|EUR|r-1", game.Attribution.Calls);
        // Reads the last line, so the purchase must be the latest attribution call written.
        Assert.Contains("\"call\":\"purchase\",\"name\":\"diamonds_100\",\"price\":1.99,\"currency\":\"EUR\"", File.ReadAllLines(game.Attribution.FilePath)[^1]);
    }

    [Fact]
    public void ASceneEventComponentSendsItsEventAtStart()
    {
        using var game = Started();
        int before = game.Analytics.Events.Count;
        var go = new GameObject("tracker");
        var easy = go.AddComponent<EasyTrackEvent>();
        // The fields are set after AddComponent and before the step, because the component reads
        // them when it starts in the next frame.
        easy.actionAtStart = EventAction.TrackEvent;
        easy.eventName = "ride.enter";
        game.Host.Step();
        Assert.Equal(new[] { "ride.enter" }, After(game, before).Select(e => e.Name));
    }
}
