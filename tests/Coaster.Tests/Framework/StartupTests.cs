/*
 * Launches the whole game headless through GameLaunch and checks how the framework starts up, from
 * Boot through Init and OnInitComplete to the start scene. A test usually prepares content or
 * settings, calls Boot, adjusts fields of game.Api while Init is still pending, and then steps the
 * host with RunUntil or RunToStartScene. Timing is measured on the host's clock between the moment
 * Init is done and game.ReadyAt. QvApi, Preferences, Ads.Current and SceneManager are reached
 * statically, so each launch is disposed before the same test starts another. Test components, a
 * table of broken settings and a factory for failing launches supply the unusual conditions.
 */
using Coaster.Engine;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Framework;

public class StartupTests
{
    /// <summary>
    /// ReadyAtOnce leaves the ads as Init built them; the other two states each add a test provider
    /// right after Init, NeverReady one that stays silent and LoadingForever one whose loading does
    /// not end.
    /// </summary>
    public enum AdsState { ReadyAtOnce, NeverReady, LoadingForever }

    // The start-up spends one-second steps only on what is not ready, from one shared budget of maxTimeout + 1.
    [Theory]
    [InlineData(AdsState.ReadyAtOnce, 20, true, 0, 1)]
    [InlineData(AdsState.NeverReady, 20, true, 21, 1)]
    [InlineData(AdsState.NeverReady, 0, true, 1, 1)]
    [InlineData(AdsState.LoadingForever, 3, true, 4, 1)]
    [InlineData(AdsState.LoadingForever, 3, false, 0, 0)]
    [InlineData(AdsState.NeverReady, 2, false, 3, 0)]
    public void StartUpWaitsForTheAdsWithinOneSharedBudget(AdsState ads, int maxTimeout, bool cacheAd, int oneSecondSteps, int cacheRequests)
    {
        // Boot returns before Init has run, which leaves room to set the time limit and the
        // caching switch on the entry object before start-up uses them.
        using var game = new GameLaunch().Boot();
        game.Api.maxTimeout = maxTimeout;
        game.Api.cacheAd = cacheAd;
        Assert.True(game.RunUntil(QvApi.IsInitDone, 1));
        double initAt = game.Host.Clock.Now;
        // The provider has to join between Init, which creates the ads object, and the end of the
        // 0.8 s pause, after which start-up looks at the ads. With caching off, an uninitialised
        // provider still costs the full wait (limit 2 gives 3 steps), while an endless load costs
        // nothing because no ad is requested.
        if (ads == AdsState.NeverReady) Coaster.Game.Ads.Ads.Current.AddProvider(new GameObject("[silent]").AddComponent<Coaster.Tests.Ads.SilentProvider>(), false);
        if (ads == AdsState.LoadingForever) Coaster.Game.Ads.Ads.Current.AddProvider(new GameObject("[endless]").AddComponent<Coaster.Tests.Ads.EndlessLoadProvider>(), false);

        game.RunToStartScene();

        // After Init: 0.8 s, the one-second steps, and a few end-of-frame points.
        double spent = game.ReadyAt!.Value - initAt;
        // The window is narrower than one step, so a step too many or too few fails. For 21 steps,
        // the accepted span is 21.78 to 21.9 s.
        Assert.InRange(spent, 0.8 + oneSecondSteps - 0.02, 0.8 + oneSecondSteps + 0.1);
        Assert.Equal(cacheRequests, Coaster.Game.Ads.Ads.Current.startUpCacheRequests);
        Assert.True(game.InitCompleted);
        // No start message: the start scene follows at once, in the background.
        Assert.InRange(game.StartSceneAt!.Value - game.ReadyAt.Value, 0, 0.1);
    }

    [Fact]
    public void WithTheFetchOffInitRunsAfterThreeEndsOfFrame()
    {
        // IsInitDone merely reports and does not set Init off, so it can be polled between frames:
        // still false after two steps, true after the third.
        using var game = new GameLaunch().Boot();
        Assert.False(QvApi.IsInitDone());
        game.Host.Step(2);
        Assert.False(QvApi.IsInitDone());
        game.Host.Step();
        Assert.True(QvApi.IsInitDone());
        Assert.Contains("[quorvex] init done", game.Host.Log.Select(l => l.Message));
    }

    /// <summary>
    /// Reads the framework from Awake, which runs inside AddComponent, so both fields are filled by
    /// the time AddComponent returns.
    /// </summary>
    private sealed class EarlyReader : Behaviour
    {
        public bool SawInitDone;
        public Settings? Seen;
        protected internal override void Awake()
        {
            // The order of these two lines matters: reading Settings forces Init to run on the
            // spot, and the flag read after it then shows that Init had finished before the
            // accessor returned.
            Seen = QvApi.Settings;
            SawInitDone = QvApi.IsInitDone();
        }
    }

    [Fact]
    public void AComponentReadingTheSettingsEarlyRunsInitOnceInOrder()
    {
        using var game = new GameLaunch();
        var seenDuringInit = new List<string>();
        // The handler is attached before Boot so that it is in place whenever Init raises the
        // event. Analytics is still null at that point, because the settings object is built and
        // overridden before the analytics object is created.
        QvApi.OnOverrideOnlineSettings += s =>
        {
            // Re-entry while Init runs: the accessors answer what exists so far.
            seenDuringInit.Add($"initializing={QvApi.IsInitializing()} settings={QvApi.Settings == s} analytics={QvApi.Analytics != null}");
        };
        game.Boot();
        // No frame has been stepped since Boot, so Init has not run in its normal place yet;
        // adding this component is what triggers it early.
        var reader = new GameObject("early").AddComponent<EarlyReader>();
        Assert.True(reader.SawInitDone);
        Assert.NotNull(reader.Seen);

        game.RunToStartScene();

        // A single entry also proves that the regular start-up, which goes on afterwards, did not
        // run Init a second time.
        Assert.Equal(new[] { "initializing=True settings=True analytics=False" }, seenDuringInit);
        // The bracket filter keeps the service objects and drops other children of the entry
        // object, such as the attribution child. Sibling order is creation order, so the list
        // below pins the sequence in which Init builds the services.
        var children = Enumerable.Range(0, game.Api.transform.childCount).Select(i => game.Api.transform.GetChild(i).name).Where(n => n.StartsWith('[')).ToArray();
        Assert.Equal(new[] { "[settings]", "[analytics]", "[ads]", "[play]", "[input]", "[notifications]", "[vr]" }, children);
        // These counts would read 2 if the early Init and the regular one had both done their
        // work.
        Assert.Single(game.Analytics.Events, e => e.Name == "qv.boot");
        Assert.Equal(1, Preferences.GetInt(QvApi.PrefBoots));
        Assert.Equal(1, Coaster.Game.Ads.CrossPromoData.InitCount);
        Assert.Equal(1, game.AdvertisingId.Requests);
        Assert.Equal("", QvApi.adID);
    }

    [Fact]
    public void TheBootEventCarriesProfileVersionAndCounters()
    {
        using var game = new GameLaunch().Boot();
        game.RunToStartScene();
        var boot = Assert.Single(game.Analytics.Events, e => e.Name == "qv.boot");
        Assert.Equal("Desktop", boot.Data["bp-name"]);
        Assert.Equal(false, boot.Data["tv"]);
        // The event puts a "v" before the version, whereas the preferences store the bare "1.0.0".
        Assert.Equal("v1.0.0", boot.Data["app-version"]);
        Assert.Equal(1, boot.Data["boot-count"]);
        Assert.Equal(0, boot.Data["update-count"]);
        // The amount depends on the machine running the test, so just its sign is checked.
        Assert.True((int)boot.Data["system-memory"] > 0);
        // Single makes the test fail if the analytics file holds more than this one line, so the
        // boot event must be written exactly once to disk as well as to memory.
        var line = JObject.Parse(File.ReadAllLines(Path.Combine(game.Host.DataDir, AnalyticsService.FileName)).Single());
        Assert.Equal("qv.boot", (string?)line["name"]);
        Assert.Equal("v1.0.0", (string?)line["data"]!["app-version"]);
    }

    /// <summary>
    /// Each row holds a label, a change made to a content folder on disk, and the error expected in
    /// the log. An unreadable profile and a missing one lead to the same message, as both leave the
    /// framework without a profile.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BrokenSettings => new()
    {
        { "no core settings", root => File.Delete(Path.Combine(root, "Settings", "CoreSettings.json")), "CoreSettings NOT found!" },
        { "unreadable profile", root => File.WriteAllText(Path.Combine(root, "Settings", "BuildProfiles", "Desktop.json"), "{ not json"), "No BuildProfile is set!" },
        { "profile named but absent", root => File.Delete(Path.Combine(root, "Settings", "BuildProfiles", "Desktop.json")), "No BuildProfile is set!" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void BrokenSettingsStillFinishStartUpWithAnEmptyProfile(string what, Action<string> breakIt, string error)
    {
        // The content is written intact and then damaged before GameLaunch is created, so the
        // launch meets the broken files from its first read.
        var root = GameLaunch.WriteContent((_, _) => { });
        breakIt(root);
        using var game = new GameLaunch(root).Boot();
        game.RunToStartScene();

        Assert.True(QvApi.IsInitDone(), what);
        Assert.False(QvApi.IsInitializing());
        Assert.True(game.InitCompleted);
        Assert.Contains(error, game.Host.Errors);
        // These are the answers of an empty profile: store Other, no build flags, and a profile
        // object that is not null, so callers can read its fields without a check.
        Assert.Equal(TargetStore.Other, QvApi.Settings.GetTargetStore());
        Assert.False(QvApi.Settings.HasBuildFlag("noads"));
        Assert.NotNull(QvApi.Settings.BuildProfile);
        Assert.NotNull(QvApi.Ads);
        Directory.Delete(root, true);
    }

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void WithoutAUsableProfileTheStartDialogStaysOnTheFlatScreen(string what, Action<string> breakIt, string error)
    {
        // VR is asked for in the profile before it is broken. Finding the flag false afterwards
        // shows that the empty profile took over and nothing of the file was used.
        var root = GameLaunch.WriteContent((_, profile) => profile["enableVRAtStart"] = true);
        breakIt(root);
        using var game = new GameLaunch(root).Boot();
        // The dialog is picked up early and the run stops at ReadyAt, because the dialog is
        // destroyed once the start scene has loaded.
        var dialog = EngineObject.FindObjectOfType<StartupUI>()!;
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));

        Assert.Contains(error, game.Host.Errors);
        Assert.False(QvApi.Settings.BuildProfile.enableVRAtStart, what);
        Assert.False(dialog._vrEnabled);
        Assert.False(dialog.canvasWorldSpace);
        Directory.Delete(root, true);
    }

    /// <summary>Ways Init really breaks off half-way.</summary>
    public enum StartFailure { PreferencesNotWritable, NullVariableList }

    /// <summary>
    /// Returns a launch that has not been booted, so the obstacle is in place before Init meets it.
    /// A JSON null replaces the variable list in one case; in the other, preferences are switched
    /// to a real file so that saving them can fail.
    /// </summary>
    private static GameLaunch FailingLaunch(StartFailure failure)
    {
        if (failure == StartFailure.NullVariableList)
            return GameLaunch.WithSettings((_, profile) => profile["defaultVariables"] = JValue.CreateNull());
        var game = new GameLaunch(filePreferences: true);
        // A folder where the preferences file belongs: the first save of the session data fails.
        Directory.CreateDirectory(Path.Combine(game.Host.DataDir, "preferences.json"));
        return game;
    }

    [Theory]
    [InlineData(StartFailure.PreferencesNotWritable)]
    [InlineData(StartFailure.NullVariableList)]
    public void AfterAFailedInitEveryAccessorAnswersASilentStandIn(StartFailure failure)
    {
        using var game = FailingLaunch(failure).Boot();
        // Init counts as done even when it failed; otherwise code waiting for this flag would
        // hang.
        Assert.True(game.RunUntil(QvApi.IsInitDone, 1));
        double initAt = game.Host.Clock.Now;
        // Just the prefix is compared, since the two failures do not share one cause.
        Assert.Contains(game.Host.Errors, e => e.StartsWith("[quorvex] init failed", StringComparison.Ordinal));
        game.RunToStartScene();
        // Nothing to wait for: no one-second step is spent on the stand-in ads.
        Assert.InRange(game.ReadyAt!.Value - initAt, 0.8, 0.9);
        Assert.True(game.InitCompleted);

        // The same seven services must exist, in the same order, as after a successful Init, so
        // code that looks them up by child finds them.
        var children = Enumerable.Range(0, game.Api.transform.childCount).Select(i => game.Api.transform.GetChild(i).name).Where(n => n.StartsWith('[')).ToArray();
        Assert.Equal(new[] { "[settings]", "[analytics]", "[ads]", "[play]", "[input]", "[notifications]", "[vr]" }, children);
        // Errors logged up to here belong to the failed Init. The count is compared again at the
        // end, which proves that none of the calls in between, nor ten more frames, logged
        // another.
        int errors = game.Host.Errors.Count();

        // A later scene's calls run on: the settings answer their defaults, and the services stay silent.
        Assert.Equal("fallback", QvApi.Settings.GetVariable("no_such_variable", "fallback"));
        QvApi.Analytics.TrackEvent("ride.start");
        QvApi.Analytics.TrackAdImpression("none", 0, false, null);
        // The boot event is tolerated here because the check is about the two calls above, which
        // must leave no trace.
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name != "qv.boot");
        // Sign-in still has to answer, with one false, so that a caller waiting for OnSignIn is
        // not left hanging.
        var signIns = new List<bool>();
        QvApi.Play.OnSignIn += signIns.Add;
        QvApi.Play.SignIn();
        Assert.Equal(new[] { false }, signIns);
        // The ads claim to be initialised while having no ad and loading none; that combination is
        // what lets start-up skip its one-second steps.
        Assert.True(QvApi.Ads.AreAdsInitialized());
        Assert.False(QvApi.Ads.HasAd());
        Assert.False(QvApi.Ads.IsLoadingAd());
        Assert.False(QvApi.VR.IsVREnabled());
        Assert.False(Coaster.Game.VrInput.ControlInput.Current.mappedInputOn);
        DoneThatAPI.DoneThat(DoneThatAPI.DONE_WUXVIEW, genNoties: true);
        Assert.Equal(0, QvApi.Notifications.ScheduleNotification(60, "title", "text"));
        Assert.Empty(LocalNotificationService.Pending);
        game.Host.Step(10);
        Assert.Equal(errors, game.Host.Errors.Count());
    }

    [Fact]
    public void SessionCountersAcrossThreeLaunchesKeepTheUserId()
    {
        // All three launches share this folder and keep their preferences in a file there, so what
        // one session saves is read by the next. Each using block ends before the next launch
        // opens the folder.
        var data = Directory.CreateTempSubdirectory("coaster-install-").FullName;
        string? uid;
        using (var first = GameLaunch.WithSettings((_, _) => { }, data, filePreferences: true).Boot())
        {
            first.RunToStartScene();
            Assert.Equal(1, Preferences.GetInt(QvApi.PrefBoots));
            Assert.True(QvApi.IsFirstSession());
            Assert.Equal(1, QvApi.GetBootCount());
            Assert.False(QvApi.IsUpdateSession());
            Assert.Equal("1.0.0", Preferences.GetString(QvApi.PrefFirstVersion));
            Assert.Equal("1.0.0", Preferences.GetString(QvApi.PrefLastVersion));
            uid = QvApi.GetGeneratedUserId();
            // The id has three numbers joined by "x": Unix seconds at creation, a number from 1000
            // to 999999, and one from 0 to 9999. The first may lie up to 60 s back to allow for a
            // slow run.
            var m = System.Text.RegularExpressions.Regex.Match(uid, @"^(\d+)x(\d+)x(\d+)$");
            Assert.True(m.Success, uid);
            Assert.InRange(long.Parse(m.Groups[1].Value), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            Assert.InRange(int.Parse(m.Groups[2].Value), 1000, 999999);
            Assert.InRange(int.Parse(m.Groups[3].Value), 0, 9999);
        }
        // Same version again: the boot count rises to 2, while the update count stays 0 and the
        // user id is unchanged.
        using (var same = GameLaunch.WithSettings((_, _) => { }, data, filePreferences: true).Boot())
        {
            same.RunToStartScene();
            Assert.Equal(2, QvApi.GetBootCount());
            Assert.False(QvApi.IsFirstSession());
            Assert.False(QvApi.IsUpdateSession());
            Assert.Equal(0, QvApi.GetUpdateCount());
            Assert.Equal(uid, QvApi.GetGeneratedUserId());
        }
        // Raising the version from 1.0.0 to 1.1.0 marks this as an update session. The last
        // version moves on, but the first version and the user id stay those of the first launch.
        using (var update = GameLaunch.WithSettings((core, _) => core["appVersion"] = "1.1.0", data, filePreferences: true).Boot())
        {
            update.RunToStartScene();
            Assert.Equal(3, QvApi.GetBootCount());
            Assert.True(QvApi.IsUpdateSession());
            Assert.Equal(1, QvApi.GetUpdateCount());
            Assert.Equal("1.0.0", Preferences.GetString(QvApi.PrefFirstVersion));
            Assert.Equal("1.1.0", Preferences.GetString(QvApi.PrefLastVersion));
            Assert.Equal(uid, QvApi.GetGeneratedUserId());
            var boot = Assert.Single(update.Analytics.Events, e => e.Name == "qv.boot");
            Assert.Equal(3, boot.Data["boot-count"]);
            Assert.Equal(1, boot.Data["update-count"]);
        }
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Records the state at each OnQvReady call. The method overrides nothing and is not subscribed
    /// anywhere, so the broadcast finds it by name and renaming it would silence the listener.
    /// </summary>
    private sealed class ReadyListener : Behaviour
    {
        public readonly List<(bool initDone, bool completeRaised, double at)> Calls = new();
        /// <summary>
        /// Both delegates are set after AddComponent returns and must be there before the broadcast
        /// arrives, as OnQvReady calls them without a null check.
        /// </summary>
        public Func<bool>? CompleteRaised;
        public Func<double>? Now;
        public void OnQvReady() => Calls.Add((QvApi.IsInitDone(), CompleteRaised!(), Now!()));
    }

    [Fact]
    public void OnQvReadyReachesActiveSceneObjectsOnceAtTheEndOfStartUp()
    {
        using var game = new GameLaunch().Boot();
        ReadyListener Listen(string name, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            var l = go.AddComponent<ReadyListener>();
            // The lambda reads ReadyAt when the broadcast arrives, so it tells whether
            // OnInitComplete had been raised by then.
            l.CompleteRaised = () => game.ReadyAt is not null;
            l.Now = () => game.Host.Clock.Now;
            return l;
        }
        var root = Listen("ride-sign");
        // Taking the root, and with it the lamp, out of the first scene keeps both alive through
        // the start scene's load.
        EngineObject.DontDestroyOnLoad(root.gameObject);
        var child = Listen("lamp", root.transform);
        var asleep = Listen("asleep");
        asleep.gameObject.SetActive(false);
        double? initAt = null;
        // The assignment sticks at the first poll that finds Init done, so initAt keeps that
        // frame's time however often the condition is evaluated.
        Assert.True(game.RunUntil(() => (initAt ??= QvApi.IsInitDone() ? game.Host.Clock.Now : null) is not null));

        game.RunToStartScene();
        // Two more seconds give a repeated broadcast the chance to show up before the calls are
        // counted.
        game.Host.StepSeconds(2);

        var call = Assert.Single(root.Calls);
        Assert.True(call.initDone);
        Assert.False(call.completeRaised, "the broadcast comes just before OnInitComplete");
        // After the 0.8 s pause that follows Init, in the frame that raises OnInitComplete.
        Assert.InRange(call.at - initAt!.Value, 0.8, 0.9);
        // Equal times together with completeRaised being false place the broadcast in the same
        // frame as OnInitComplete, just ahead of it.
        Assert.Equal(game.ReadyAt, call.at);
        Assert.Single(child.Calls);
        Assert.Empty(asleep.Calls);
    }

    [Fact]
    public void ASecondEntryObjectStaysInertAndTheFrameworkSurvivesSceneLoads()
    {
        using var game = new GameLaunch().Boot();
        var first = game.Api;
        var second = new GameObject("[quorvex] copy").AddComponent<QvApi>();
        game.RunToStartScene();
        game.Host.Step(2);
        Assert.Same(first, QvApi.Instance);
        // The engine's == treats a destroyed object as null although the C# reference remains, so
        // these two checks use it in place of Assert.NotNull and Assert.Null.
        Assert.True(first != null);
        Assert.True(second == null, "the copy lived in the first scene and went with it");
        // One boot counted means the second entry object did not run a session of its own.
        Assert.Equal(1, Preferences.GetInt(QvApi.PrefBoots));
        Assert.Equal(StartupScene.StartSceneName, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("[settings]"));
        Assert.True(GameObject.Find("StartupUI") == null, "the dialog goes once the start scene is loaded");
    }

    /// <summary>
    /// LoadScene needs a scene name, Nothing ignores the name it is given, and ActiveObject
    /// switches its object on without loading the scene that is also named.
    /// </summary>
    [Theory]
    [InlineData(ActionReady.LoadScene, "", false)]
    [InlineData(ActionReady.Nothing, "fetch-content", false)]
    [InlineData(ActionReady.ActiveObject, "fetch-content", true)]
    public void TheStartActionLoadsNothingWithoutASceneOrActivatesItsObject(ActionReady action, string scene, bool activates)
    {
        using var game = new GameLaunch().Boot();
        var target = new GameObject("target");
        target.SetActive(false);
        // The fields are changed after Boot but before start-up ends, which is when the action is
        // carried out.
        game.Api.actionReady = action;
        game.Api.startScene = scene;
        game.Api.activateObject = target;
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        game.Host.StepSeconds(2);
        Assert.Null(game.StartSceneAt);
        Assert.Equal(activates, target.activeSelf);
    }

    [Fact]
    public void QuitAppIsIgnoredOnlyOnTheOculusBackEndOnceStarted()
    {
        // This launch is disposed before the next begins, and the later False check relies on the
        // quitting flag having been cleared by then.
        using (var early = new GameLaunch().Boot())
        {
            QvApi.QuitApp();
            Assert.True(Application.isQuitting, "before Init finished the game always quits");
        }
        using var game = new GameLaunch().Boot();
        game.RunToStartScene();
        // The ignored case has to come first, because a quit request that goes through leaves
        // isQuitting set and would hide it.
        Coaster.Game.VrInput.VRSystem.Current._vrRuntime = new Coaster.Game.VrInput.VRSystemEngineNative("oculus");
        QvApi.QuitApp();
        Assert.False(Application.isQuitting);
        Coaster.Game.VrInput.VRSystem.Current._vrRuntime = new Coaster.Game.VrInput.VRSystemRuntimeBase();
        QvApi.QuitApp();
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void AnAttributionIdStartsTheAttributionChildAndTagsSceneLoadsAndResumes()
    {
        using var game = GameLaunch.WithSettings((_, profile) => profile["kochavaId"] = "kocoaster-desktop").Boot();
        game.RunToStartScene();
        Assert.Equal("kocoaster-desktop", game.Attribution.StartedWithAppId);
        var child = GameObject.Find(QvApi.AttributionChildName)!;
        // The attribution object has been detached from the entry object and stands as a root of
        // its own.
        Assert.Null(child.transform.parent);
        Assert.Contains("view:scene_loaded", game.Attribution.Calls);

        // Losing and regaining focus gives the ads one pause notice each way, true and then false.
        // Running on for 1.2 s allows the resume tag to be sent some time after focus returns.
        game.Host.Engine.SetFocus(false);
        game.Host.Engine.SetFocus(true);
        game.Host.StepSeconds(1.2);
        Assert.Contains("view:resume_app", game.Attribution.Calls);
        Assert.Equal(new[] { true, false }, game.AdsMediation.PauseNotices);
        Assert.Equal(new[] { "init" }, game.Social.Calls);
        // Both stand-ins also keep their calls in the data folder, one JSON line each.
        var told = File.ReadAllLines(game.Attribution.FilePath).Select(JObject.Parse).ToArray();
        Assert.Equal(game.Attribution.Calls.Count, told.Length);
        Assert.Equal(("start", "kocoaster-desktop"), ((string?)told[0]["call"], (string?)told[0]["appId"]));
        Assert.Contains(told, l => (string?)l["call"] == "view" && (string?)l["name"] == "resume_app");
        Assert.Equal(new[] { "init" }, File.ReadAllLines(game.Social.FilePath).Select(l => (string?)JObject.Parse(l)["call"]));
    }

    [Fact]
    public void GetChildHandlerIgnoresLetterCase()
    {
        // The lookup returns the child under its real name, so the lower-case query is compared
        // with the constant; an unknown name gives null and no exception.
        using var game = new GameLaunch().Boot();
        Assert.Equal(QvApi.AttributionChildName, game.Api.GetChildHandler("kochavaconfiguration")!.name);
        Assert.Null(game.Api.GetChildHandler("nothing"));
    }

    [Fact]
    public void TheRuntimeHostIsTheEntryObjectOrATemporaryObject()
    {
        // The launch has to be gone before the bare host starts, or the entry object would still
        // be found. Without one, a QVRuntime object is created on first request and handed out
        // again on the second.
        using (var game = new GameLaunch().Boot())
            Assert.Same(game.Api, InternalUtil.GetRuntimeBehaviour());
        using var bare = new HeadlessHost();
        var runtime = InternalUtil.GetRuntimeBehaviour();
        Assert.IsType<QVRuntime>(runtime);
        Assert.Equal("[qv-runtime]", runtime.name);
        Assert.Same(runtime, InternalUtil.GetRuntimeBehaviour());
    }

    [Fact]
    public void ASceneStartedWithoutTheFirstSceneStillGetsTheFrameworkWhileItIsBuilt()
    {
        using var host = new HeadlessHost();
        Settings? seen = null;
        // Reading Settings inside the scene's build callback is the sole trigger here: no entry
        // object was booted, yet the framework is created and Init completes before the scene is
        // finished.
        SceneManager.Register("lonely", () => seen = QvApi.Settings);
        SceneManager.LoadScene("lonely");
        Assert.NotNull(seen);
        Assert.True(QvApi.IsInitDone());
    }
}
