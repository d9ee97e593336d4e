/*
 * Drives the stand-alone menu through a RoadMenu, which boots the game to the menu over an
 * embedded backend whose answers can be held or made to fail. A typical test opens it, sets up
 * backend or service state, clicks buttons by name and runs the host until the roots, tints,
 * counts or toasts settle. RideService.Current and SceneManager hold state outside the menu
 * object, so some tests clear or watch them directly. Setup that must precede the first menu, such
 * as boot counts and gift answers, goes in through Open's beforeBoot.
 */
using Coaster.Backend;
using Coaster.Backend.Storage;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;

namespace Coaster.Tests.Shell;

/// <summary>"menu" in the stand-alone edition on the start road, headless on the embedded backend: the parks' tabs, the gift and the rating, deletion, tints.</summary>
public class StandAloneMenuTests
{
    /// <summary>
    /// Rewrites the value of the reviewQualified variable in the content settings before boot;
    /// First throws if the settings lack that entry, so a renamed variable fails here and not in a
    /// later check.
    /// </summary>
    private static RoadMenu Open(Action? beforeBoot = null, string reviewQualified = "false", Action<Coaster.Tests.Online.RecordingTransport>? transport = null) =>
        new(standAlone: true, beforeBoot: beforeBoot, transport: transport,
            settings: (core, _) => core["defaultSharedVariables"]!.First(v => (string?)v["name"] == "reviewQualified")["value"] = reviewQualified);

    /// <summary>
    /// A root under a hidden parent counts as not shown, and so does a missing one.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// The template is a park tile too and would otherwise be counted among the parks.
    /// </summary>
    private static List<UIParkTile> ParkTiles(UIParkRideList list) =>
        list.GetComponentsInChildren<UIParkTile>().Where(t => t != list.parkTemplate).ToList();

    /// <summary>Profiles that follow the player, written straight into the backend.</summary>
    private static void SeedFollowers(RoadMenu m, int count)
    {
        // Needs a signed-in player, as the follow rows point at this id.
        string me = qvCloud.CloudUserId();
        m.Backend.Store.Write(w =>
        {
            for (int i = 0; i < count; i++)
            {
                string id = "fan-" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
                w.InsertProfile(new ProfileRow(id, "Fan Park " + i, 0, 1, 0, 0, m.Backend.Now));
                w.AddFollow(id, me, m.Backend.Now);
            }
            return true;
        }).GetAwaiter().GetResult();
    }

    [Fact]
    public void TheSceneCarriesTheStandAloneMenuAndOpensOnTheOwnRidesAndTheTopListing()
    {
        using var m = Open();
        var menu = m.StandAlone;
        Assert.Null(EngineObject.FindObjectOfType<DashboardNormal>());
        Assert.True(Shown(menu.rootWUX) && Shown(menu.rootMyRides) && Shown(menu.rootTopRides));
        Assert.False(Shown(menu.rootFollowing!.gameObject) || Shown(menu.rootFollowers!.gameObject) || Shown(menu.rootLoadingFollowing));
        // The placeholder stays until a read finds followers; a total of zero keeps it as well, as
        // FollowerCases shows.
        Assert.Equal(DashboardNormalStandAlone.UnknownCount, menu.txtFollowersCount!.text);
        Assert.True(DoneThatAPI.IsDone("wuxtab"));
        Assert.Contains(m.World.Events("display-channels"), e => (string)e["menu"] == "main");
    }

    [Fact]
    public void TheShownListingAndTheShownMyTabTakeTheirOwnTintsAndStayLegible()
    {
        using var m = Open();
        var menu = m.StandAlone;
        Image[] listings = [menu.tabTopRides!, menu.tabNewRides!, menu.tabValueRides!, menu.tabViewsRides!];
        Image[] mine = [menu.tabMyRides!, menu.tabMyLikes!, menu.tabMyFollowing!, menu.tabMyFollowers!];
        // Compares the whole row at once: the tab at index shown has the selected tint and each
        // other one PanelLight, so two lit tabs would fail.
        void Tints(Image[] tabs, int shown, Color selected) =>
            Assert.Equal(tabs.Select((_, i) => i == shown ? selected : UIStyle.PanelLight), tabs.Select(t => t.color));

        Tints(listings, 0, StandAloneMenuScreens.ListingSelected);
        Tints(mine, 0, StandAloneMenuScreens.MySelected);
        Assert.NotEqual(StandAloneMenuScreens.ListingSelected, StandAloneMenuScreens.MySelected);
        // One click in each row: the listings move to index 2 and the player's tabs to index 1,
        // neither row disturbing the other.
        m.Click("ListingValue");
        m.Click(MenuButtons.MyLikesTab);
        Tints(listings, 2, StandAloneMenuScreens.ListingSelected);
        Tints(mine, 1, StandAloneMenuScreens.MySelected);
        Assert.True(Shown(menu.rootValueRides) && !Shown(menu.rootTopRides) && Shown(menu.rootMyLikes) && !Shown(menu.rootMyRides));
        // Dark ink on the light tint, light text on the others.
        Assert.True(Luminance(menu.tabValueRides!.GetComponentInChildren<Text>()!.color) < 0.2f);
        Assert.True(Luminance(menu.tabTopRides!.GetComponentInChildren<Text>()!.color) > 0.8f);
    }

    /// <summary>
    /// Weighs the channels by how bright they look, green most; the weights add up to 1, so black
    /// gives 0 and white 1.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    public static TheoryData<int, string, bool, int> FollowerCases => new()
    {
        { 0, DashboardNormalStandAlone.UnknownCount, true, 0 },
        { 2, "2", false, 2 },
        // More followers than are listed: the count is the total.
        { 101, "101", false, 100 },
    };

    /// <summary>
    /// With 101 followers the list stops at 100 tiles while the count still reads 101; with none,
    /// the note takes the place of the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(FollowerCases))]
    public void TheFollowersTabShowsTheTotalOrSaysThereAreNone(int followers, string count, bool note, int listed)
    {
        using var m = Open();
        SeedFollowers(m, followers);
        var menu = m.StandAlone;
        // Holding the answer keeps the loading state on screen long enough to check it; without
        // that the read could finish first.
        m.Transport.Held.Add("readSingleton");
        m.Click(MenuButtons.MyFollowersTab);
        Assert.True(Shown(menu.rootLoadingFollowing) && Shown(menu.rootFollowers!.gameObject) && !Shown(menu.rootMyRides));
        m.Transport.ReleaseHeld();
        Assert.True(m.RunUntil(() => !Shown(menu.rootLoadingFollowing)), "the followers never came");
        m.World.Host.Step(2);
        Assert.Equal((count, note), (menu.txtFollowersCount!.text, Shown(menu.rootNoFollowers)));
        Assert.Equal(listed, ParkTiles(menu.rootFollowers).Count);
        Assert.Equal(listed > 0, Shown(menu.rootFollowers.background));
        Assert.False(Shown(menu.rootNotFollowing));
    }

    [Fact]
    public void AFollowersAnswerForATabThePlayerLeftChangesNothing()
    {
        using var m = Open();
        var menu = m.StandAlone;
        m.Transport.Held.Add("readSingleton");
        m.Click(MenuButtons.MyFollowersTab);
        m.Click(MenuButtons.MyRidesTab);
        Assert.False(Shown(menu.rootLoadingFollowing));
        m.Transport.ReleaseHeld();
        // Gives the late answer a full second to arrive, so the checks after it would see a tab
        // that was wrongly switched.
        m.World.Host.StepSeconds(1);
        Assert.True(Shown(menu.rootMyRides));
        Assert.False(Shown(menu.rootNoFollowers) || Shown(menu.rootFollowers!.gameObject));
    }

    [Fact]
    public void FollowingIsReadOnceAndTheSecondVisitShowsTheKeptListAtOnce()
    {
        using var m = Open();
        var menu = m.StandAlone;
        var house = new WUXO_PARK { userId = HouseRides.ParkId, parkName = HouseRides.ParkName };
        bool followed = false;
        WUXO.FollowPark(house, () => followed = true, null);
        Assert.True(m.RunUntil(() => followed));
        // Forgets the list kept by the service, so the first visit must read it from the backend.
        RideService.Current.following = null;

        m.Click(MenuButtons.MyFollowingTab);
        Assert.True(m.RunUntil(() => ParkTiles(menu.rootFollowing!).Count == 1), "the followed park never came");
        Assert.False(Shown(menu.rootLoadingFollowing) || Shown(menu.rootNotFollowing));
        Assert.Equal(HouseRides.ParkName, ParkTiles(menu.rootFollowing!)[0].txtTitle!.text);

        m.Click(MenuButtons.MyRidesTab);
        // The count taken here must not change: the second visit is served from the kept list
        // without a backend call.
        int calls = m.Transport.Calls.Count;
        // Called directly and checked without stepping the host, so the list has to be there
        // within the call.
        menu.ClickMyFollowing();
        Assert.False(Shown(menu.rootLoadingFollowing));
        Assert.Single(ParkTiles(menu.rootFollowing!));
        Assert.Equal(calls, m.Transport.Calls.Count);

        // Unfollowed: the kept list is empty and the note says so.
        bool unfollowed = false;
        WUXO.UnFollowPark(house, () => unfollowed = true, null);
        Assert.True(m.RunUntil(() => unfollowed));
        // The following tab is still open, so it is left and entered again to draw it from the
        // changed list.
        m.Click(MenuButtons.MyRidesTab);
        m.Click(MenuButtons.MyFollowingTab);
        Assert.True(Shown(menu.rootNotFollowing));
        Assert.False(Shown(menu.rootFollowing!.rootParkList));
    }

    [Theory]
    [InlineData(MenuButtons.MyFollowingTab)]
    [InlineData(MenuButtons.MyFollowersTab)]
    public void AParksTabThatCannotBeReadFallsBackToTheOwnRidesWithoutAWord(string tab)
    {
        using var m = Open();
        var menu = m.StandAlone;
        // A kept list would satisfy the following tab without a read, and the failure set up next
        // would never be met.
        RideService.Current.following = null;
        m.Transport.Offline.Add("readSingleton");
        m.Click(tab);
        Assert.True(m.RunUntil(() => Shown(menu.rootMyRides)));
        Assert.False(Shown(menu.rootLoadingFollowing) || Shown(menu.rootNotFollowing) || Shown(menu.rootNoFollowers));
        Assert.Equal(StandAloneMenuScreens.MySelected, menu.tabMyRides!.color);
        Assert.Empty(EngineObject.FindObjectsOfType<UIToast>());
    }

    public static TheoryData<string, bool, bool, int, string, int, bool, bool> GiftCases => new()
    {
        // story, offline, signed out, boots, "reviewQualified", gift cash (-1: the request fails), offer shown, rating shown
        { "offline, with a gift and qualified", true, false, 12, "true", 500, false, false },
        { "signed out, with a gift and qualified", false, true, 12, "true", 500, false, false },
        { "no gift, nothing qualifies", false, false, 1, "false", 0, false, false },
        { "no gift, twelve boots", false, false, 12, "false", 0, false, true },
        { "no gift, qualified by the settings", false, false, 1, "true", 0, false, true },
        { "the gift request fails, qualified", false, false, 12, "false", -1, false, true },
        { "a gift, qualified: the gift alone", false, false, 12, "true", 500, true, false },
    };

    /// <summary>
    /// A shown gift suppresses the rating even when the player qualifies; a zero or failed gift
    /// leaves the decision to the boots or the setting. Offline or signed out, neither appears,
    /// although both rows have a gift and twelve boots.
    /// </summary>
    [Theory]
    [MemberData(nameof(GiftCases))]
    public void ACashGiftShowsBeforeAnyRatingAndWithoutOneTheRatingRuleDecides(
        string story, bool offline, bool signedOut, int boots, string qualified, int cash, bool offer, bool rating)
    {
        // Replaces the gift request as soon as the menu scene is loaded, ahead of the menu's own
        // check; a negative cash makes the request fail.
        void HandIn(Scene scene, LoadSceneMode _)
        {
            if (scene.name != SceneNames.Menu) return;
            EngineObject.FindObjectOfType<DashboardNormalStandAlone>()!.checkForCashGift = (ok, fail) =>
            {
                if (cash < 0) fail?.Invoke(new WUXO_ERROR(0, "no gifts today"));
                else ok?.Invoke(new WUXO_OFFER { totalCash = cash, message = "For you" });
            };
        }
        using var m = Open(reviewQualified: qualified, beforeBoot: () =>
        {
            SceneManager.sceneLoaded += HandIn;
            // Stored one below the wanted number because this boot adds one: 12 is written as 11.
            Preferences.SetInt(QvApi.PrefBoots, boots - 1);
            NetworkState.Of(Coaster.Engine.Engine.Current).Offline = offline;
        }, transport: t =>
        {
            // Failing the anonymous sign-in leaves the player signed out while the network still
            // counts as online.
            if (signedOut) t.Offline.Add("authenticateAnonymous");
        });
        m.World.Host.Step(3);
        // Checks the premise first; the offline row is still signed in, so it tests the offline
        // rule alone.
        Assert.Equal(!signedOut, qvCloud.IsAuthenticated());
        var menu = m.StandAlone;
        Assert.True(Shown(menu.rootOffer!.gameObject) == offer, story);
        Assert.True(Shown(menu.rating!.panel) == rating, story);
        if (offer) Assert.Equal("500", menu.rootOffer.txtCashTotal!.text);
    }

    [Fact]
    public void TheRideServicesOwnGiftIsEmptySoASignedInPlayerGetsNoOffer()
    {
        using var m = Open();
        m.World.Host.Step(3);
        Assert.False(Shown(m.StandAlone.rootOffer!.gameObject));
        WUXO_OFFER? gift = null;
        WUXO.CheckForCashGift(o => gift = o, null);
        // Read right after the call with no step between, so the service has to answer at once.
        Assert.Equal(0, gift!.totalCash);
    }

    [Fact]
    public void TheCurrencyBarComesToASignedInPlayerWithoutRidesAndTheBuildersHandBackClearsTheOwnRides()
    {
        using var m = Open();
        var menu = m.StandAlone;
        Assert.True(m.RunUntil(() => menu.GetLoadedUserRidesCount() == 0));
        Assert.True(m.RunUntil(() => menu.currencyManager!.gameObject.activeSelf), "no currency bar without rides");

        // Imitates a return from the builder with a changed ride; the reload must clear the flag
        // and still open on both default roots.
        RideService.Current.userRides = new WUXO_RIDE_LIST();
        BuilderManager._rideData = new WUXO_RIDE_DATA { name = "Back" };
        BuilderManager.o_wasChanged = true;
        m.Reload();
        Assert.False(BuilderManager.o_wasChanged);
        Assert.True(Shown(m.StandAlone.rootMyRides) && Shown(m.StandAlone.rootTopRides));
    }

    public enum Deleted { Like, Draft, StoredRide }

    public static TheoryData<Deleted, string?, string?> DeleteCases => new()
    {
        // what goes, the operation that fails (none), the toast
        { Deleted.Like, null, null },
        { Deleted.Like, "updateSingleton", DashboardFlat.RemoveLikeFailed },
        { Deleted.Draft, null, null },
        { Deleted.StoredRide, null, null },
        { Deleted.StoredRide, "deleteEntity", DashboardFlat.DeleteFailed },
    };

    [Theory]
    [MemberData(nameof(DeleteCases))]
    public void DeletingReloadsTheMenuAndAFailureSaysWhatFailed(Deleted what, string? failing, string? toast)
    {
        using var m = Open();
        string id = what switch
        {
            Deleted.Like => Liked(m),
            Deleted.Draft => Draft(),
            _ => Stored(m),
        };
        // Created after the menu is open, so it counts only the reload that a successful deletion
        // causes.
        var loads = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loads.Add(s.name);
        if (failing is not null) m.Transport.Offline.Add(failing);
        var menu = m.StandAlone;
        menu.ShowDeleteMyRide(id, what == Deleted.Like);
        m.Click(MenuButtons.ConfirmDelete);
        // Either outcome ends the wait: a success loads the menu again, a failure closes the
        // dialog and stays.
        Assert.True(m.RunUntil(() => loads.Count == 1 || !menu.rootDeleteRide!.activeSelf));
        m.World.Host.Step(3);
        Assert.Equal(toast is null ? 1 : 0, loads.Count);
        Assert.Equal(toast, EngineObject.FindObjectsOfType<UIToast>().LastOrDefault()?.message);
    }

    private static string Liked(RoadMenu m)
    {
        WUXO_RIDE_DATA? ride = null;
        WUXO.GetRideData(HouseRides.Id(0), r => ride = r, null);
        Assert.True(m.RunUntil(() => ride is not null));
        bool added = false;
        WUXO.AddRideToFavs(ride!, () => added = true, null);
        Assert.True(m.RunUntil(() => added));
        return ride!.rideDataId;
    }

    /// <summary>
    /// The draft goes into the local cache alone, so nothing is awaited; its id is read after
    /// caching.
    /// </summary>
    private static string Draft()
    {
        var draft = new WUXO_RIDE_DATA { name = "Draft", jsonDataDraft = "{}" };
        WUXO.CacheLocalDraftRideData(draft);
        return draft.rideDataId;
    }

    private static string Stored(RoadMenu m)
    {
        var stored = new WUXO_RIDE_DATA { name = "Stored", jsonDataDraft = "{}" };
        WUXO.SaveRideDraft(stored, "{}", null, null);
        // Saving is complete when the ride has an id and is no longer cached as a draft; deleting
        // earlier would test the draft path.
        Assert.True(m.RunUntil(() => stored.rideDataId.Length > 0 && !WUXO.IsDraftRideCached(stored.rideDataId)));
        return stored.rideDataId;
    }

    [Fact]
    public void TheParksButtonsOpenTheirScreensAndBackAsksWhetherToQuit()
    {
        using var m = Open();
        m.Click(MenuButtons.Explore);
        m.World.RunUntilScene(SceneNames.Explore, 2);
        m.Reload();
        m.Click(MenuButtons.Ranking);
        m.World.RunUntilScene(SceneNames.Ranking, 2);
        m.Reload();
        m.Input.PressKey(KeyCode.Escape);
        m.World.RunUntilScene(SceneNames.ExitMenu, 2);
    }

    /// <summary>
    /// Without a profile choice the plain dashboard appears; with this one the stand-alone
    /// dashboard takes its place.
    /// </summary>
    [Theory]
    [InlineData("DesktopStandAlone", true)]
    [InlineData(null, false)]
    public void AMenuStartedOnItsOwnTakesTheEditionOfTheChosenProfile(string? profile, bool standAlone)
    {
        using var host = new HeadlessHost(services: s =>
        {
            s.Add(new NetworkState { Offline = true });
            if (profile is not null) s.Add(new BuildProfileChoice(profile));
        });
        Coaster.Game.Composition.CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.Menu);
        host.StepSeconds(2);
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
        Assert.Equal(standAlone, EngineObject.FindObjectOfType<DashboardNormalStandAlone>() != null);
        Assert.Equal(!standAlone, EngineObject.FindObjectOfType<DashboardNormal>() != null);
    }

    [Fact]
    public void NoMyTabShowsTextThroughOtherText()
    {
        using var m = Open();
        // One follower gives the followers tab a tile with text, which an empty tab would lack.
        SeedFollowers(m, 1);
        // The own rides come last because the menu opens on them; by then the click is a real
        // change of tab.
        foreach (var tab in new[] { MenuButtons.MyLikesTab, MenuButtons.MyFollowingTab, MenuButtons.MyFollowersTab, MenuButtons.MyRidesTab })
        {
            m.Click(tab);
            m.World.Host.StepSeconds(1);
            var overlaps = Coaster.Tests.UI.TextOverText.FindNow();
            Assert.True(overlaps.Count == 0, tab + ": " + string.Join("\n", overlaps));
        }
    }
}
