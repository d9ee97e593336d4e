using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Online.RideService;
using static Coaster.Tests.Widgets.WidgetWorld;

namespace Coaster.Tests.Widgets;

public class LikedRidesCacheTests
{
    [Fact]
    public async Task LikesAnswerTheServicesCopyThenTheFreshListAndLaterCallsTheCacheAtOnce()
    {
        await using var w = await SignedIn();
        var loop = WuxoRideListTests.Publish(w, "Loop");
        var spiral = WuxoRideListTests.Publish(w, "Spiral");
        w.NewDevice();
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.AddRideToFavs(loop, ok, fail));

        // The ride service holds a copy from the like: it answers first, the list read from the server after.
        var answers = new List<WUXO_RIDE_LIST>();
        DashboardBase.GetUserLikes(answers.Add, e => Assert.Fail(e.error));
        Assert.True(w.Host.RunUntilReal(() => answers.Count == 2, 20));
        Assert.Same(WUXO.favsCache, answers[1]);
        Assert.Equal(["Loop"], answers[1].rides.Select(r => r.name));

        // Cached: answered before the call returns, nothing sent.
        int calls = w.Transport!.Calls.Count;
        var again = new List<WUXO_RIDE_LIST>();
        DashboardBase.GetUserLikes(again.Add, null);
        Assert.Same(answers[1], Assert.Single(again));
        w.Host.StepSeconds(0.5);
        Assert.Single(again);
        Assert.Equal(calls, w.Transport.Calls.Count);

        // After a like the builder clears the cache, and the list is read from the server again.
        w.Ok((ok, fail) => WUXO.AddRideToFavs(spiral, ok, fail));
        DashboardBase.ClearUserLikesCache();
        calls = w.Transport.Calls.Count;
        again.Clear();
        DashboardBase.GetUserLikes(again.Add, null);
        Assert.True(w.Host.RunUntilReal(() => again.Count == 2, 20));
        Assert.True(w.Transport.Calls.Count > calls);
        Assert.Equal(["Loop", "Spiral"], again[^1].rides.Select(r => r.name));
    }

    [Fact]
    public async Task AFailureIsPassedOnAndLeavesNothingCached()
    {
        await using var w = await SignedIn();
        w.IdleOut();
        w.Transport!.Unreachable = true;
        WUXO_ERROR? error = null;
        int oks = 0;
        DashboardBase.GetUserLikes(_ => oks++, e => error = e);
        Assert.True(w.Host.RunUntilReal(() => error is not null, 20));
        Assert.Equal(0, oks);

        w.Transport.Unreachable = false;
        var answers = new List<WUXO_RIDE_LIST>();
        DashboardBase.GetUserLikes(answers.Add, null);
        Assert.Empty(answers);      // not answered from a cache
        Assert.True(w.Host.RunUntilReal(() => answers.Count > 0, 20));
        Assert.Empty(answers[^1].rides);
    }
}
