/*
 * Exercises the explore and ranking scenes against an in-process backend: search, park tiles, a
 * park's rides, following, naming the own park and the two ranking tabs. ParkWorld supplies the
 * shared steps: OtherPark leaves a second player signed in, Open loads a scene and returns its
 * manager, and Tiles and RideTiles read the live scene again on each use. Most checks wait for a
 * loading flag to clear and then step a frame or two before reading the screen. Some tests skip
 * the backend and pass a list straight to LoadParks or Loaded, to pin down how given figures are
 * drawn.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;
using Coaster.Tests.Backend;
using static Coaster.Tests.Shell.Parks.ParkWorld;

namespace Coaster.Tests.Shell.Parks;

public class ParkScreensTests
{
    [Fact]
    public async Task ASearchListsTheParkItsRidesAndFollowsIt()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        // Ada's account owns the park; the device is then a second player's, so the park found
        // below is one that can be followed.
        string ada = OtherPark(w, "Ada's Rides", "Big Loop", "Twister");
        var explore = Open(w, SceneNames.Explore);
        Assert.False(Shown(Lists.rootParkList));
        Assert.False(Shown(Lists.rootRideList));

        // Lower case and only part of the name: the match ignores case and does not need the whole
        // title.
        Search(w, explore, "ada");
        var tile = Assert.Single(Tiles);
        Assert.Equal(ada, tile.parkData!.userId);
        Assert.Equal("Ada's Rides", tile.txtTitle!.text);
        Assert.False(Shown(tile.rootRankingStats));   // a search has no ranking figures
        Assert.False(Shown(Lists.parkTemplate!.gameObject));
        Assert.False(Shown(Lists.rootRideList));

        tile.OnSelect();
        Assert.True(Shown(tile.rootSelected));
        Assert.True(w.Host.RunUntilReal(() => RideTiles.Count == 2, 20));
        // Sorted before comparing, because the order in which the rides are listed is not part of
        // this test.
        Assert.Equal(["Big Loop", "Twister"], RideTiles.Select(r => r.txtTitle!.text).Order());
        Assert.All(RideTiles, r => Assert.False(Shown(r.transform.Find(UIWUXTile.LoadingChild)!.gameObject)));
        Assert.True(Shown(Lists.rootDivider));

        // A ride opens to ride, marked as a park's.
        var opened = Coaster.Tests.Widgets.MenuWorld.Record(w);
        // The recorder above has to be in place before this click, as it captures the ride, the
        // play flag and the menu section passed to the builder.
        new InputDriver(w.Host).Click(RideTiles[0].GetComponent<RectTransform>()!);
        w.Host.Step(2);
        var (ride, play, section) = Assert.Single(opened.Builder);
        Assert.Equal((RideTiles[0].Ride!.rideDataId, true, MenuSections.Park), (ride!.rideDataId, play, section));

        // The follow button has to become interactable before it is clicked. Afterwards both the
        // state and the label must change, since either could lag behind the other.
        Assert.True(w.Host.RunUntilReal(() => FollowOf(tile).interactable, 20));
        new InputDriver(w.Host).Click(FollowOf(tile).rectTransform);
        Assert.True(w.Host.RunUntilReal(() => tile.butFollow!.IsFollowing() && FollowOf(tile).GetComponentInChildren<Text>()!.text == "UNFOLLOW", 20));

        // A new search replaces the tiles and hides the rides.
        Search(w, explore, "Ada's");
        Assert.Single(Tiles);
        Assert.Empty(RideTiles);
    }

    /// <summary>
    /// In an SQL LIKE pattern, % matches any text and _ any one character, so either would find
    /// Ada's park if it reached the query as a wildcard. The quote case would do so by altering the
    /// condition. The later search for "Ada" proves the park was there to be found and that the
    /// notice goes away again.
    /// </summary>
    [Theory]
    [InlineData("%")]
    [InlineData("_")]
    [InlineData("' OR '1'='1")]
    [InlineData("\\")]
    public async Task SearchTextIsMatchedAsItselfAndNeverAsSql(string text)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        OtherPark(w, "Ada's Rides");
        var explore = Open(w, SceneNames.Explore);
        Search(w, explore, text);
        Assert.Empty(Tiles);
        Assert.False(Shown(Lists.rootParkList));
        Assert.True(Shown(explore.rootNoResults));
        Search(w, explore, "Ada");
        Assert.Single(Tiles);
        Assert.False(Shown(explore.rootNoResults));
    }

    [Fact]
    public async Task ASecondParkPickedWhileTheFirstsRidesLoadIsIgnored()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        OtherPark(w, "First Park", "One");
        OtherPark(w, "Second Park", "Two");
        var explore = Open(w, SceneNames.Explore);
        Search(w, explore, "Park");
        Assert.Equal(2, Tiles.Count);
        // The tiles are held in variables so that the same two objects are checked later. The last
        // assertion expects "One", so it relies on First Park being listed first.
        var (first, second) = (Tiles[0], Tiles[1]);

        first.OnSelect();
        // Busy is already true when OnSelect returns, without a frame in between; that is what
        // makes the second pick have no effect.
        Assert.True(Lists.Busy);
        second.OnSelect();
        Assert.True(Shown(first.rootSelected));
        Assert.False(Shown(second.rootSelected));
        Assert.True(w.Host.RunUntilReal(() => !Lists.Busy, 20));
        w.Host.Step();
        Assert.Equal(["One"], RideTiles.Select(r => r.txtTitle!.text));
    }

    /// <summary>
    /// Columns: story, rank, followers, score, own park, then the two expected texts. Followers at
    /// -1 means the score line is shown; 0 or more shows followers instead, so 1,234 followers with
    /// a score of 99 reads "FOLLOWERS: 1,234". A rank of -1 hides the figures, which the two nulls
    /// stand for.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, string?, string?> TileCases => new()
    {
        { "score", 3, -1, 12_345, false, "RANK: 3", "SCORE: 12,345" },
        { "followers", 12, 1_234, 99, false, "RANK: 12", "FOLLOWERS: 1,234" },
        { "no followers yet", 1, 0, 500, false, "RANK: 1", "FOLLOWERS: 0" },
        { "no rank", -1, 5, 5, false, null, null },
        { "own park", 2, -1, 0, true, "RANK: 2", "SCORE: 0" },
    };

    [Theory]
    [MemberData(nameof(TileCases))]
    public async Task ATileShowsTheParksFiguresAndMarksTheOwnPark(string story, int rank, int followers, int score, bool own, string? rankText, string? scoreText)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.RefreshFollowingList(ok, fail));
        Open(w, SceneNames.Explore);
        // Figures read the same on a comma-decimal machine.
        using var culture = new Coaster.Tests.Framework.CultureScope("de-DE");
        // With own set, the park carries the signed-in player's id, which is how the tile
        // recognises it.
        var park = new WUXO_PARK { parkName = "Some Park", userId = own ? qvCloud.CloudUserId() : "someone", stats_rank = rank, stats_followers = followers, stats_score = score };
        Lists.LoadParks(new WUXO_PARK_LIST { parks = [park] });
        w.Host.Step(2);
        var tile = Assert.Single(Tiles);
        Assert.Equal(rankText is not null, Shown(tile.rootRankingStats));
        if (rankText is not null) Assert.Equal((rankText, scoreText), (tile.txtRanking!.text, tile.txtScore!.text));
        Assert.Equal(own ? UIParkTile.OwnParkTint : Color.white, tile.imgTitle!.color);
        // The follow button is usable exactly when the park is not the player's own.
        Assert.True(FollowOf(tile).interactable != own, story);
    }

    [Fact]
    public async Task AnEmptyListHidesTheListsAndAFullOneReplacesTheLastTiles()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        Open(w, SceneNames.Explore);
        // The name doubles as the user id, so each park in a list gets a distinct one.
        WUXO_PARK_LIST Parks(params string[] names) => new() { parks = names.Select(n => new WUXO_PARK { parkName = n, userId = n }).ToList() };
        Lists.LoadParks(Parks("A", "B", "C"));
        w.Host.Step();
        Assert.Equal(["A", "B", "C"], Tiles.Select(t => t.txtTitle!.text));
        Lists.LoadParks(Parks("D"));
        // The frame step comes before the tiles are read, so that the three old ones are gone from
        // the count and only D remains.
        w.Host.Step();
        Assert.Equal(["D"], Tiles.Select(t => t.txtTitle!.text));
        Assert.False(Shown(Lists.rootRideList));
        Lists.LoadParks(Parks());
        // No step is needed here: loading an empty list hides the lists and the divider at once.
        Assert.False(Shown(Lists.rootParkList));
        Assert.False(Shown(Lists.rootDivider));
    }

    /// <summary>
    /// This character lies outside the basic plane, so a C# string stores it as two chars, a
    /// surrogate pair. That makes it fit to test a cut counted in chars.
    /// </summary>
    private static readonly string _emoji = "\U0001F3A2";

    /// <summary>
    /// Columns: typed, stored (null when refused), toast. The limit counts chars: 62 letters and
    /// the pair make exactly 64, so the pair stays and "yz" is dropped. With 63 letters the pair
    /// would end at 65, so 63 chars are stored.
    /// </summary>
    public static TheoryData<string, string?, string?> Names => new()
    {
        { "Abcd", null, UIMyParkBadge.TooShort },
        { "", null, UIMyParkBadge.TooShort },
        { "Abcde", "Abcde", null },
        { new string('x', 70), new string('x', 64), null },
        // The 64th character would be the first half of a pair: the pair goes whole.
        { new string('x', 63) + _emoji + "yz", new string('x', 63), null },
        { new string('x', 62) + _emoji + "yz", new string('x', 62) + _emoji, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task AParkNameIsRefusedBelowFiveAndCutToSixtyFour(string typed, string? stored, string? toast)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        Open(w, SceneNames.Explore);
        var badge = EngineObject.FindObjectOfType<UIMyParkBadge>()!;
        Assert.True(Shown(badge.rootTipEnterName));
        // A refused name must not reach the backend, so the count of calls has to be the same half
        // a second after the click.
        int calls = w.Transport!.Calls.Count;
        badge.inputParkName!.text = typed;
        badge.ClickSetParkName();
        if (stored is null)
        {
            w.Host.StepSeconds(0.5);
            Assert.Equal(toast, Toast);
            Assert.Equal(calls, w.Transport.Calls.Count);
            return;
        }
        Assert.True(w.Host.RunUntilReal(() => WUXO.GetParkName().Length > 0, 20));
        // One more frame lets the input field take over the shortened name before it is compared
        // with the stored one.
        w.Host.Step();
        Assert.Equal(stored, WUXO.GetParkName());
        Assert.Equal(stored, badge.inputParkName.text);
        Assert.False(Shown(badge.rootTipEnterName));
    }

    [Fact]
    public async Task AFailedRenameSaysAConnectionIsNeeded()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        Open(w, SceneNames.Explore);
        var badge = EngineObject.FindObjectOfType<UIMyParkBadge>()!;
        // Set after signing in and opening the scene, so that the rename is what fails. The name
        // is longer than five characters, which rules out the length check as the cause of the
        // toast.
        w.Transport!.Unreachable = true;
        badge.inputParkName!.text = "Offline Park";
        badge.ClickSetParkName();
        Assert.True(w.Host.RunUntilReal(() => Toast == UIMyParkBadge.RenameFailed, 20));
        Assert.Equal("", WUXO.GetParkName());
    }

    [Fact]
    public async Task WithoutARankTheRankingSaysSoAndShowsTheTop()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.UpdateParkName("Ranked Park", ok, fail));
        // An empty earnings list is enough to put this park on the ranking. The next device's
        // player never posts a score and therefore has no rank.
        w.Ok((ok, fail) => WUXO.UpdateParkRanking(new WUXO_EARNINGS_LIST(), ok, fail));
        w.NewDevice();
        w.WuxoSignIn();

        var ranking = Open(w, SceneNames.Ranking);
        // The scene begins to load its ranking by itself, and the tab stays locked until the
        // answer is in.
        Assert.True(ranking.Loading);
        Assert.False(ranking.buttonScore!.GetComponent<Button>()!.interactable);
        Assert.True(w.Host.RunUntilReal(() => !ranking.Loading, 20));
        w.Host.Step();
        Assert.True(Shown(ranking.rootNoRank));
        var tile = Assert.Single(Tiles);
        Assert.Equal(("Ranked Park", "RANK: 1"), (tile.txtTitle!.text, tile.txtRanking!.text));
        Assert.Equal(_scoreTabChosen, (ranking.buttonScore.color, ranking.buttonFollowers!.color));
        Assert.True(ranking.buttonScore.GetComponent<Button>()!.interactable);
        // The page operation fetches the top of the list, the fallback for a player without a
        // place of their own.
        Assert.Contains("getLeaderboardPage", w.Operations());
    }

    /// <summary>
    /// Order: score tab, then followers tab, matching the tuple it is compared with.
    /// </summary>
    private static readonly (Color, Color) _scoreTabChosen = (UIExploreManager.TabOn, UIExploreManager.TabOff);

    [Fact]
    public async Task APlayerWithoutFollowersGetsTheTopOfTheFollowersRankingAndOneWithFollowersTheViewAroundThem()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        string ada = OtherPark(w, "Ada's Rides");
        var ranking = Open(w, SceneNames.Ranking);
        Assert.True(w.Host.RunUntilReal(() => !ranking.Loading, 20));
        // Counted after the score ranking has loaded, because that may use the same operations;
        // the checks below look only at what the followers tab asked for.
        int from = w.Transport!.Calls.Count;
        ranking.ClickMostFollowers();
        Assert.Equal((UIExploreManager.TabOff, UIExploreManager.TabOn), (ranking.buttonScore!.color, ranking.buttonFollowers!.color));
        Assert.True(w.Host.RunUntilReal(() => !ranking.Loading, 20));
        Assert.Contains("getLeaderboardPage", w.Operations(from));
        Assert.DoesNotContain("getLeaderboardView", w.Operations(from));
        // Nobody has followers: the player is told, and the score tab's notice goes.
        Assert.Empty(Tiles);
        Assert.True(Shown(ranking.rootNoResults));
        Assert.False(Shown(ranking.rootNoRank));

        // Someone follows this player: the count is posted and the view around the player comes back.
        string me = qvCloud.CloudUserId();
        // Device 0 is Ada's and device 1 this player's, in the order OtherPark made them. The id
        // is read before the switch, while the player to be followed is still signed in.
        w.UseDevice(0);
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.FollowPark(new WUXO_PARK { userId = me }, ok, fail));
        w.UseDevice(1);
        w.WuxoSignIn();
        // Opening the scene again creates a new manager, so the variable must be replaced before
        // it is used.
        ranking = Open(w, SceneNames.Ranking);
        Assert.True(w.Host.RunUntilReal(() => !ranking.Loading, 20));
        from = w.Transport!.Calls.Count;
        ranking.ClickMostFollowers();
        Assert.True(w.Host.RunUntilReal(() => !ranking.Loading, 20));
        w.Host.Step(2);
        Assert.Contains("getLeaderboardView", w.Operations(from));
        Assert.Contains(Tiles, t => t.parkData!.userId == me && t.txtScore!.text == "FOLLOWERS: 1");
        // Guards the setup: with one and the same account on both devices, the follower would be
        // the player themselves.
        Assert.NotEqual(ada, me);
    }

    [Fact]
    public async Task TheListAroundThePlayerIsScrolledSoThePlayerSitsNearTheMiddle()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        var explore = Open(w, SceneNames.Explore);
        var parks = new WUXO_PARK_LIST { parks = Enumerable.Range(1, 21).Select(i => new WUXO_PARK { parkName = "P" + i, userId = "p" + i, stats_rank = i }).ToList() };
        // Loaded is called directly with scroll on, so no ranked player is needed. The position is
        // read three frames later and compared to two decimals.
        explore.Loaded(parks, scroll: true);
        w.Host.Step(3);
        Assert.Equal(UIExploreManager.AroundPlayerScroll, explore.ParkScroll()!.horizontalNormalizedPosition, 2);
    }

    [Fact]
    public async Task ARankingThatCannotBeReadSaysSoAndUnlocksTheTabs()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        // Only this operation fails, so signing in still works. The failure must also end the
        // loading state, or the tabs would remain locked.
        w.Transport!.Offline.Add("getLeaderboardView");
        var ranking = Open(w, SceneNames.Ranking);
        Assert.True(w.Host.RunUntilReal(() => !ranking.Loading, 20));
        w.Host.Step();
        Assert.Equal(UIExploreManager.RankingsFailed, Toast);
        Assert.False(Shown(ranking.rootSearchingBusy));
        Assert.True(ranking.buttonFollowers!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public async Task LeavingWhileTheRankingLoadsIsQuiet()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        // Ranked: the list around the player comes back and would be scrolled.
        w.Ok((ok, fail) => WUXO.UpdateParkRanking(new WUXO_EARNINGS_LIST(), ok, fail));
        var ranking = Open(w, SceneNames.Ranking);
        // Asks for the scores again, so that a request is certainly pending when the menu replaces
        // the scene.
        ranking.LoadBestScores();
        Assert.True(ranking.Loading);
        SceneManager.LoadScene(SceneNames.Menu);
        // The ranking's answers, and the top list asked for after them, arrive over the menu.
        for (int i = 0; i < 3; i++)
        {
            w.Host.StepSeconds(0.5);
            Assert.True(w.Host.RunUntilReal(() => w.Transport!.InFlight == 0, 20));
        }
        // Callbacks that arrive after their scene has gone must not touch its objects in a way
        // that logs an error.
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [InlineData(SceneNames.Explore)]
    [InlineData(SceneNames.Ranking)]
    public async Task EscapeGoesBackToTheMenu(string scene)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        w.WuxoSignIn();
        Open(w, scene);
        // The key is pressed and not released, so the press alone has to lead back.
        new InputDriver(w.Host).Press(KeyCode.Escape);
        w.Host.Step(3);
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
    }
}
