/*
 * Boots a RoadMenu and presses its buttons by name, then reads the dashboard's objects, the
 * recorded transport calls and the log. Answers arrive while the host steps, so a result is
 * awaited with RunUntil before it is checked. State that outlives a scene sits in
 * DashboardNormal.lastTab, the BuilderManager flags and the lists on RideService.Current. Reload
 * brings the menu up again in the same process and shows what these carry over, while a new
 * RoadMenu starts afresh. Tests that need other settings pass them to the constructor, so they are
 * in place before the boot.
 */
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Coaster.Tests.Online;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Shell;

/// <summary>The real "menu" on the start road, headless on the embedded backend: tabs, hand-back, deletion, currency bar and rating.</summary>
public class MainMenuTests
{
    [Fact]
    public void TheLastTabComesBackWithTheMenuButANewProcessStartsOnFeatured()
    {
        // The first menu is disposed before the second is made, so the second stands for a new
        // process.
        using (var m = new RoadMenu())
        {
            Assert.True(m.Dashboard.rootFeatured!.activeSelf);
            // The template turning null is the sign that the tiles have been built; before that
            // there are none to compare.
            Assert.True(m.RunUntil(() => m.Dashboard.templateTopMain == null), "the featured rides never came");
            Assert.Equal(["Loop"], m.Dashboard.rootFeatured.GetComponentsInChildren<UIWUXTile>().Select(t => t.Ride!.name));
            m.Click(MenuButtons.TabWUX);
            m.Reload();
            Assert.True(m.Dashboard.rootWUX!.activeSelf && !m.Dashboard.rootFeatured!.activeSelf);
            m.Click(MenuButtons.TabMore);
            Assert.True(DoneThatAPI.IsDone("videotab") && DoneThatAPI.IsDone("wuxtab"));
            m.Reload();
            Assert.True(m.Dashboard.rootMore!.activeSelf);
        }
        using var fresh = new RoadMenu();
        Assert.True(fresh.Dashboard.rootFeatured!.activeSelf);
    }

    [Fact]
    public void TheCurrencyBarShowsOnlyOnceThePlayersOwnRidesAreOnScreen()
    {
        using var m = new RoadMenu();
        var bar = m.Dashboard.currencyManager!.gameObject;
        m.World.Host.StepSeconds(1);
        Assert.False(bar.activeSelf);
        m.Click(MenuButtons.TabWUX);
        // With the count at 0 the list of own rides is known to be empty. Half a second more gives
        // the bar time to come on by mistake.
        Assert.True(m.RunUntil(() => m.Dashboard.GetLoadedUserRidesCount() == 0));
        m.World.Host.StepSeconds(0.5);
        Assert.False(bar.activeSelf);

        // A ride of the player's own: on the builder page the bar comes.
        var ride = new WUXO_RIDE_DATA { name = "Mine", jsonDataDraft = "{}" };
        // The save gets no callbacks, so its end is read from the ride itself: while the id is
        // empty or starts with "temp_", the wait goes on.
        WUXO.SaveRideDraft(ride, "{}", null, null);
        Assert.True(m.RunUntil(() => ride.rideDataId.Length > 0 && !ride.rideDataId.StartsWith("temp_", StringComparison.Ordinal)));
        // Drops the empty list read earlier, so that the reloaded menu has to read again and finds
        // the new ride.
        DashboardBase.ClearCacheUserRides();
        m.Reload();
        Assert.True(m.RunUntil(() => m.Dashboard.currencyManager!.gameObject.activeSelf));
        Assert.Equal(1, m.Dashboard.GetLoadedUserRidesCount());
    }

    [Fact]
    public void AReturningPlayerWithAListedRideFindsTheCurrencyBarAndTheEarningsBadgeOnFeatured()
    {
        using var m = new RoadMenu();
        var ride = new WUXO_RIDE_DATA { name = "Mine", allowListing = true };
        bool built = false;
        // No error callback is given, so a failed build shows as a wait that runs out.
        WUXO.BuildRide(ride, "{\"pieces\":1}", _ => built = true, null);
        Assert.True(m.RunUntil(() => built));
        DashboardBase.ClearCacheUserRides();
        // Counts the listEntities calls that carry this player's id; lists asked for without it
        // are left out. The number taken before the reload is the base for the last check, where
        // Featured and the builder page together may add one.
        int OwnReads() => m.Transport.Calls.Count(c => c.Operation == "listEntities" && c.Json.Contains(qvCloud.CloudUserId(), StringComparison.Ordinal));
        int reads = OwnReads();
        m.Reload();

        // Featured lists no own rides; the menu reads them once all the same, and what waits for them shows.
        Assert.True(m.Dashboard.rootFeatured!.activeSelf);
        var badge = EngineObject.FindObjectOfType<UIEarningsBadge>()!;
        Assert.True(m.RunUntil(() => m.Dashboard.currencyManager!.gameObject.activeSelf && badge.root!.activeSelf));
        Assert.Equal(1, m.Dashboard.GetLoadedUserRidesCount());
        Assert.True(badge.buttonConnect!.interactable);
        // The builder page then lists them from the same read.
        m.Click(MenuButtons.TabWUX);
        Assert.True(m.RunUntil(() => m.Dashboard.templateMyWUX == null));
        Assert.Equal(reads + 1, OwnReads());
    }

    [Fact]
    public void AChangedRideFromTheBuilderClearsTheOwnRidesAndAKeptDraftIsSaidToBeOnTheDevice()
    {
        // The statics are set by hand in place of a visit to the builder. An empty list stands in
        // as the old one, so that it can be told by reference from a fresh read.
        using var m = new RoadMenu();
        var stale = new WUXO_RIDE_LIST();
        RideService.Current.userRides = stale;
        BuilderManager._rideData = new WUXO_RIDE_DATA { name = "Back" };
        BuilderManager.o_wasChanged = true;
        BuilderManager.o_wasCached = true;
        m.Reload();
        // Cleared, then read afresh by the menu: never the list from before the builder.
        Assert.NotSame(stale, RideService.Current.userRides);
        // Both flags must be taken back once handled; left set, they would tell the next menu of
        // the same change again.
        Assert.False(BuilderManager.o_wasChanged || BuilderManager.o_wasCached);
        Assert.Contains(EngineObject.FindObjectsOfType<UIToast>(), t => t.message == DashboardFlat.KeptOnDevice);
    }

    /// <summary>
    /// The three deletions share one dialog and differ in what they touch. The count of scene loads
    /// runs on through the test, 1, 2, then 3, so a reload too many in one part upsets the next.
    /// </summary>
    [Fact]
    public void DeletingALikeACachedDraftAndARideEachClearTheirCacheOnceAndReload()
    {
        using var m = new RoadMenu();
        WUXO_RIDE_DATA? liked = null;
        WUXO.GetRideData("house-ride-1", r => liked = r, null);
        Assert.True(m.RunUntil(() => liked is not null));
        bool added = false;
        WUXO_ERROR? error = null;
        WUXO.AddRideToFavs(liked!, () => added = true, e => error = e);
        // Waits for either callback, so that a refusal ends the wait and its text becomes the
        // message of the failed check.
        Assert.True(m.RunUntil(() => added || error is not null));
        Assert.True(added, error?.error);
        var draft = new WUXO_RIDE_DATA { name = "Draft", jsonDataDraft = "{}" };
        WUXO.CacheLocalDraftRideData(draft);
        var loads = new List<string>();
        // Subscribed after the boot, so the menu's first load is not counted.
        SceneManager.sceneLoaded += (s, _) => loads.Add(s.name);

        // A like: removed on the server, the likes read again.
        RideService.Current.userLikes = new WUXO_RIDE_LIST();
        // The second argument tells a like (true) from a ride of the player's own (false). The
        // list set just before is there to be cleared: null afterwards proves that the deletion
        // did it.
        m.Dashboard.ShowDeleteMyRide(liked!.rideDataId, true);
        Assert.True(m.Dashboard.rootDeleteRide!.activeSelf);
        m.Click(MenuButtons.ConfirmDelete);
        Assert.True(m.RunUntil(() => loads.Count == 1));
        Assert.Null(RideService.Current.userLikes);
        bool gone = false;
        WUXO.GetRidesUserFavs(l => gone = l.rides.Count == 0, null, false);
        Assert.True(m.RunUntil(() => gone));

        // A cached draft: removed on the device, nothing sent.
        m.World.Host.Step(3);
        RideService.Current.userRides = new WUXO_RIDE_LIST();
        int calls = m.Transport.Calls.Count;
        m.Dashboard.ShowDeleteMyRide(draft.rideDataId, false);
        // Confirmed twice on purpose: the second press must bring neither another call nor another
        // load.
        m.Dashboard.ClickConfirmDeleteRide();
        m.Dashboard.ClickConfirmDeleteRide();
        Assert.True(m.RunUntil(() => loads.Count == 2));
        Assert.Equal(calls, m.Transport.Calls.Count);
        Assert.False(WUXO.IsDraftRideCached(draft.rideDataId));
        Assert.Null(RideService.Current.userRides);

        // A stored ride: deleted on the server; a second confirmation finds nothing to delete.
        m.World.Host.Step(3);
        var stored = new WUXO_RIDE_DATA { name = "Stored", jsonDataDraft = "{}" };
        WUXO.SaveRideDraft(stored, "{}", null, null);
        Assert.True(m.RunUntil(() => stored.rideDataId.Length > 0 && !WUXO.IsDraftRideCached(stored.rideDataId)));
        m.Dashboard.ShowDeleteMyRide(stored.rideDataId, false);
        m.Dashboard.ClickConfirmDeleteRide();
        m.Dashboard.ClickConfirmDeleteRide();
        Assert.True(m.RunUntil(() => loads.Count == 3));
        // Leaves time for a late second deletion or reload to show up. The count below covers the
        // calls of the whole test, so neither the like nor the draft may have used deleteEntity.
        m.World.Host.StepSeconds(0.5);
        Assert.Equal(1, m.Transport.Calls.Count(c => c.Operation == "deleteEntity"));
        Assert.Equal(3, loads.Count);
    }

    /// <summary>
    /// The columns are the case's name, offline, the number of boots, the "reviewQualified" setting
    /// and whether the dialog asks. Twelve boots or the setting is enough, but being offline
    /// overrules both. One boot alone is too few; the rows do not tell where between 2 and 12 the
    /// limit lies.
    /// </summary>
    public static TheoryData<string, bool, int, string, bool> RatingCases() => new()
    {
        { "nothing qualifies", false, 1, "false", false },
        { "twelve boots", false, 12, "false", true },
        { "qualified by the settings", false, 1, "true", true },
        { "qualified but offline", true, 12, "true", false },
    };

    [Theory]
    [MemberData(nameof(RatingCases))]
    public void TheRatingDialogAsksOnlyAQualifiedOnlinePlayerAndEachAnswerIsRecorded(string name, bool offline, int boots, string qualified, bool asks)
    {
        // The name only labels the case in the test report.
        _ = name;
        // First throws when the settings hold no "reviewQualified", so the case cannot pass by
        // editing nothing.
        using var m = new RoadMenu(settings: (core, _) => core["defaultSharedVariables"]!.First(v => (string?)v["name"] == "reviewQualified")["value"] = qualified,
            beforeBoot: () =>
            {
                // The start under test counts itself: for 12 boots 11 are stored beforehand.
                Preferences.SetInt(QvApi.PrefBoots, boots - 1);
                NetworkState.Of(Coaster.Engine.Engine.Current).Offline = offline;
            });
        m.World.Host.Step(3);
        var log = Path.Combine(Application.persistentDataPath, RateAppDialog.LogFile);
        var dialog = m.Dashboard.rating!.panel!;
        Assert.Equal(asks, dialog.activeSelf);
        if (!asks)
        {
            // No log file means that not even "shown" was recorded.
            Assert.False(File.Exists(log));
            return;
        }
        m.Click("Later");
        Assert.False(dialog.activeSelf);
        // The second word of a line is the event; the first is left out of the comparison.
        var lines = File.ReadAllLines(log).Select(l => l.Split(' ')[1]).ToArray();
        Assert.Equal(["shown", "later"], lines);
    }

    [Fact]
    public void WhileConsentIsAskedBackQuits()
    {
        using var m = new RoadMenu(consent: false);
        Assert.True(m.Dashboard._privacy!.IsShowingUI());
        m.Input.PressKey(KeyCode.Escape);
        m.World.Host.Step(3);
        Assert.True(Application.isQuitting);
        // Tells quitting at once from the way through the exit menu.
        Assert.NotEqual(SceneNames.ExitMenu, m.World.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingsOpenOverTheMenuBackClosesThemAndPrivacyShowsTheDetails(bool standAlone)
    {
        // The same road runs with both values, so what is checked here must not depend on
        // standAlone.
        using var m = new RoadMenu(standAlone: standAlone);
        m.Click(MenuButtons.Settings);
        Assert.True(m.Flat.rootSettings!.activeSelf);
        Assert.Equal("VERSION: 1.0.0", m.Flat.txtVersion!.text);
        // Settled over the menu, the panel hides the tiles' names under it.
        m.World.Host.StepSeconds(1);
        Assert.Empty(Coaster.Tests.UI.TextOverText.FindNow());
        m.Input.PressKey(KeyCode.Escape);
        m.World.Host.Step(3);
        Assert.False(m.Flat.rootSettings.activeSelf);
        // Back was used up by the panel: the first press closes the settings and does not leave
        // the menu.
        Assert.Equal(SceneNames.Menu, m.World.Scene);

        m.Click(MenuButtons.Settings);
        m.Click("Contact");
        Assert.Contains(m.World.Host.Log, l => l.Message.Contains("mailto:support@coaster.example.invalid?subject=Zorvane", StringComparison.Ordinal));
        m.Click("Privacy");
        Assert.True(m.Flat._privacy!.impl!.rootDetail!.activeSelf);
    }

    [Fact]
    public void AnUnseenServerMessageOpensFeaturedWhateverTabWasLast()
    {
        using var m = new RoadMenu(settings: (core, _) =>
        {
            var vars = (JArray)core["defaultSharedVariables"]!;
            vars.Add(new JObject { ["name"] = PushMessageHandler.VarTitle, ["value"] = "News" });
            vars.Add(new JObject { ["name"] = PushMessageHandler.VarExternalLink, ["value"] = "https://example.com/news" });
        });
        // The message is read a few seconds of real time after the start.
        Assert.True(m.World.Host.RunUntilReal(() => PushMessageHandler.GetLastMessage() is not null, 20));
        m.Click(MenuButtons.TabWUX);
        m.Reload();
        Assert.True(m.Dashboard.rootFeatured!.activeSelf);
        // The unseen message also resets the remembered tab, 0 being Featured, so it is not just
        // shown over the old choice.
        Assert.Equal(0, DashboardNormal.lastTab);

        // The click and the reload are the same as above and only the viewed mark is new, so the
        // other outcome comes from the message alone.
        PushMessageHandler.MarkAsViewed(PushMessageHandler.GetLastMessage()!);
        m.Click(MenuButtons.TabWUX);
        m.Reload();
        Assert.True(m.Dashboard.rootWUX!.activeSelf);
    }

    [Fact]
    public void AnUpdateTheCheckerReportsOpensTheUpdateSceneOncePerProcess()
    {
        using var m = new RoadMenu();
        // The checker's report is triggered by hand. A required update comes first and uses up the
        // one opening, so the available one reported after the reload must leave the menu
        // standing.
        EngineObject.FindObjectOfType<AppUpdateChecker>()!.TriggerUpdateRequired();
        m.World.RunUntilScene(SceneNames.UpdateApp, 1);
        Assert.True(UpdateAppManager._required);
        m.Reload();
        EngineObject.FindObjectOfType<AppUpdateChecker>()!.TriggerUpdateAvailable();
        m.World.Host.Step(3);
        Assert.Equal(SceneNames.Menu, m.World.Scene);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheLinkTileGoesWhenAdsAreOff(bool noAds, int links)
    {
        using var m = new RoadMenu(settings: (_, profile) => { if (noAds) profile["flags"] = new JArray(Coaster.Game.Ads.AdService.NoAdsFlag); });
        // Inactive objects are counted too, so 0 means that the tile is gone and not merely
        // hidden.
        Assert.Equal(links, EngineObject.FindObjectsOfType<UILinkTile>(includeInactive: true).Length);
        // Without the tile there is no link to press.
        if (noAds) return;
        m.Click(MenuButtons.TabMore);
        m.Click("MoreLink");
        Assert.Contains("https://coaster.example.invalid/more", m.World.Host.Engine.Platform.OpenedUrls);
    }

    [Fact]
    public void WithoutASupportMailboxTheContactButtonIsHidden()
    {
        using var m = new RoadMenu(settings: (core, _) => core["defaultSharedVariables"]!.First(v => (string?)v["name"] == "support_email")["value"] = "");
        m.Click(MenuButtons.Settings);
        Assert.False(m.Dashboard.butContact!.activeSelf);
        // Called directly, since the button is hidden: the handler itself must open nothing when
        // the mailbox is empty.
        m.Dashboard.ClickContactUs();
        Assert.Empty(m.World.Host.Engine.Platform.OpenedUrls);
    }
}
