/*
 * Checks when the earnings badge appears, how it counts down and when it allows collecting. The
 * Menu helper builds a menu and a badge and normally fetches the player's own rides, whose count
 * the badge waits for before it asks the service anything. Tests therefore publish rides first,
 * build the menu, then wait until the badge shows. Some then write `_timeNext`, the seconds left,
 * to jump to an interesting moment. A ride published after a listing needs the user-ride cache
 * cleared before the next menu is built.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

public class EarningsBadgeTests
{
    /// <summary>A menu that has listed the player's own rides, and the badge on the screen.</summary>
    private static (DashboardBase menu, UIEarningsBadge badge) Menu(CloudWorld w, bool listRides = true)
    {
        var menu = new GameObject("Menu").AddComponent<DashboardBase>();
        var badge = UIEarningsBadge.Create(ScreenRoot);
        // As a menu's own-ride list does: the rides fetched, then their count on screen.
        if (listRides) w.Ok<WUXO_RIDE_LIST>((ok, fail) => menu.GetRidesUserOwned(list =>
        {
            menu.myRideCount = list.rides.Count;
            ok(list);
        }, fail));
        w.Host.StepSeconds(0.5);
        return (menu, badge);
    }

    private static bool Shown(UIEarningsBadge b) => b.root!.activeSelf;
    private static Text Next(UIEarningsBadge b) => b.txtNext!;
    private static bool Pulsing(UIEarningsBadge b) => b.buttonConnect!.GetComponent<Pulse>()!.enabled;

    /// <summary>
    /// Each row pairs a text for the failure message with the action that prepares the player's
    /// rides.
    /// </summary>
    public static TheoryData<string, Action<CloudWorld>> NoQualifyingRide => new()
    {
        { "only a draft", w => w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.SaveRideDraft(new WUXO_RIDE_DATA { name = "Draft" }, "{\"pieces\":1}", ok, fail)) },
        { "published but not listed", w => WuxoRideListTests.Publish(w, "Hidden Ride", allowListing: false) },
    };

    [Theory]
    [MemberData(nameof(NoQualifyingRide))]
    public async Task ABadgeShowsOnlyForAPublishedListedRide(string story, Action<CloudWorld> rides)
    {
        await using var w = await SignedIn();
        rides(w);
        var (_, badge) = Menu(w);
        Assert.False(Shown(badge), story);

        WuxoRideListTests.Publish(w, "Listed Ride");
        // As the builder's hand-back of a changed ride does.
        DashboardBase.ClearCacheUserRides();
        // A second menu and badge read the list again; the first pair has already settled on
        // staying hidden.
        var (_, second) = Menu(w);
        Assert.True(w.Host.RunUntilReal(() => Shown(second), 20));
        // Nothing gathered yet: collecting is possible at once.
        Assert.False(Next(second).gameObject.activeSelf);
        Assert.True(second.buttonConnect!.interactable);
        Assert.True(Pulsing(second));
    }

    [Fact]
    public async Task APlayerWithoutRidesKeepsTheBadgeWaiting()
    {
        await using var w = await SignedIn();
        var (_, badge) = Menu(w, listRides: false);
        // Counted after the set-up, so any later call would come from the waiting badge.
        int calls = w.Transport!.Calls.Count;
        w.Host.StepSeconds(2);
        Assert.False(Shown(badge));
        Assert.Equal(calls, w.Transport.Calls.Count);
    }

    [Fact]
    public async Task AfterAGatheringTheBadgeCountsDownOnTheRealClockThenOffersCollecting()
    {
        await using var w = await SignedIn();
        WuxoRideListTests.Publish(w, "Listed Ride");
        // Gathering before the menu exists starts the hour's wait, so the badge first appears with
        // a countdown. The range below 3600 allows for seconds already spent.
        w.Ok<WUXO_EARNINGS_LIST>((ok, fail) => WUXO.GatherEarning(ok, fail));
        w.Host.StepSeconds(0.5);
        var (_, badge) = Menu(w);
        Assert.True(w.Host.RunUntilReal(() => Shown(badge), 20));
        Assert.InRange(badge._timeNext, 3590, 3600);
        Assert.False(badge.buttonConnect!.interactable);

        // Half a second from 3547.5 leaves about 3547 seconds: 59 x 60 + 7, shown as 0:59:07. The
        // time scale of zero proves that the countdown does not use scaled time.
        badge._timeNext = 3547.5f;
        Time.timeScale = 0;
        w.Host.StepSeconds(0.5);
        Assert.Equal("COLLECT IN: 0:59:07", Next(badge).text);
        Assert.False(Pulsing(badge));

        // 0.2 seconds run out within the half second, so the countdown text gives way to
        // collecting.
        badge._timeNext = 0.2f;
        w.Host.StepSeconds(0.5);
        Assert.False(Next(badge).gameObject.activeSelf);
        Assert.True(badge.buttonConnect.interactable);
        Assert.True(Pulsing(badge));
        // The time scale is static, so it is put back for whatever runs next.
        Time.timeScale = 1;
    }

    [Fact]
    public async Task OfflineTheBadgeSaysSoBlocksCollectingAndStandsStill()
    {
        await using var w = await SignedIn();
        WuxoRideListTests.Publish(w, "Listed Ride");
        var (_, badge) = Menu(w);
        Assert.True(w.Host.RunUntilReal(() => Shown(badge), 20));
        badge._timeNext = 100;
        NetworkState.Of(w.Host.Engine).Offline = true;
        w.Host.StepSeconds(3);
        Assert.Equal((UIEarningsBadge.Offline, false, false), (Next(badge).text, badge.buttonConnect!.interactable, Pulsing(badge)));
        // Exact equality is meant: three seconds offline must not take anything off the 100.
        Assert.Equal(100, badge._timeNext);
        NetworkState.Of(w.Host.Engine).Offline = false;
        w.Host.Step();
        // 100 seconds is 1:40, and the first step back online takes it just below, to 1:39. The
        // last digit is left open.
        Assert.StartsWith("COLLECT IN: 0:01:3", Next(badge).text);
    }

    [Fact]
    public async Task APauseHidesTheBadgeAndAResumeAsksTheServerAgainWithoutWaitingForRides()
    {
        await using var w = await SignedIn();
        WuxoRideListTests.Publish(w, "Listed Ride");
        var (_, badge) = Menu(w);
        Assert.True(w.Host.RunUntilReal(() => Shown(badge), 20));
        // getAttributes stands for the badge's question to the server; the resume must add exactly
        // one.
        int asked = w.Transport!.Calls.Count(c => c.Operation == "getAttributes");

        w.Host.Engine.SetFocus(false);
        // No step comes between, so losing focus has to hide the badge at once.
        Assert.False(Shown(badge));
        w.Host.Engine.SetFocus(true);
        Assert.True(w.Host.RunUntilReal(() => Shown(badge), 20));
        Assert.Equal(asked + 1, w.Transport.Calls.Count(c => c.Operation == "getAttributes"));
    }

    [Fact]
    public async Task CollectingGathersTheEarningsThroughTheMenu()
    {
        await using var w = await SignedIn();
        WuxoRideListTests.Publish(w, "Listed Ride");
        var (_, badge) = Menu(w);
        Assert.True(w.Host.RunUntilReal(() => Shown(badge), 20));
        new InputDriver(w.Host).Click("CollectEarnings");
        // A removeScore call is taken as the sign that the click led to a gathering.
        Assert.True(w.Host.RunUntilReal(() => w.Transport!.Calls.Any(c => c.Operation == "removeScore"), 20));
    }
}
