using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Tests.Framework;

namespace Coaster.Tests.Shell;

public class FetchContentTests
{
    // The catalogue is read 5 s after the scene starts, or half a second after a longer device test.
    [Theory]
    [InlineData(4f, 5.0)]
    [InlineData(3f, 5.0)]
    [InlineData(6f, 7.5)]
    public void TheCatalogueIsReadAfterTheDeviceTestAndAtLeastFiveSeconds(float testSeconds, double expected)
    {
        using var w = new ShellWorld().Boot();
        EngineObject.FindObjectOfType<PerformanceCheck>()!.checkDuration = testSeconds;
        double start = w.LoadedAt(SceneNames.FetchContent);
        Assert.True(w.Game.RunUntil(() => w.Events("fetch-content-complete").Any()));
        Assert.InRange(w.Host.Clock.Now - start, expected - 0.05, expected + 0.05);
        w.RunUntilScene(SceneNames.Menu);
        Assert.Equal(["Loop", "Videos"], FetchContent.channels.Select(c => c.title));
    }

    // No store app and no installer on the desktop; a store that installed the app is reported by name.
    [Theory]
    [InlineData("", "-not set-")]
    [InlineData("com.example.store", "com.example.store")]
    public void TheInstallerIsReportedWithTheStoreApp(string installer, string reported)
    {
        using var w = new ShellWorld(platform: new PlatformServices { InstallerName = installer }).Boot();
        w.Host.Step(2);
        var e = Assert.Single(w.Events("installer"));
        Assert.Equal(reported, e["installer_name"]);
        Assert.Equal(false, e["gps_installed"]);
        Assert.Single(w.Events("wux2"));
    }

    // Sign-in runs beside the wait and goes on to the licences, the start-up ads and the top-ride preload.
    [Fact]
    public void SignInAndTheLicenceRefreshRunBesideTheStartRoad()
    {
        using var w = new ShellWorld().Boot();
        Assert.True(w.Host.RunUntilReal(() => RideService.Current.topRides is not null, 20), string.Join(" / ", w.Host.Log.Select(l => l.Message)));
        Assert.Contains(w.Host.Log, l => l.Message.StartsWith("ride service: signed in as ", StringComparison.Ordinal));
        Assert.Contains(w.Host.Log, l => l.Message == "ride service: cash 45,000, crowns 10, level 1");
        w.RunUntilScene(SceneNames.Menu);
    }

    // A sign-in that answers after the menu has opened still loads the start-up ads and the top rides; one that
    // fails leaves the start road as it was and loads neither.
    [Fact]
    public void ALateSignInStillPreloadsAndAFailedOneIsSilent()
    {
        HeldTransport? held = null;
        using (var w = new ShellWorld(transport: t => held = new HeldTransport(t)).Boot())
        {
            w.RunUntilScene(SceneNames.Menu);
            Assert.Null(RideService.Current.topRides);
            held!.Release();
            Assert.True(w.Host.RunUntilReal(() => RideService.Current.topRides is not null, 20));
            Assert.Equal(SceneNames.Menu, w.Scene);
        }
        using (var w = new ShellWorld(transport: t => new HeldTransport(t, refuse: true)).Boot())
        {
            w.RunUntilScene(SceneNames.Menu);
            w.Host.RunUntilReal(() => false, 0.5);
            Assert.Null(RideService.Current.topRides);
            Assert.DoesNotContain(w.Host.Log, l => l.Message.StartsWith("ride service: cash", StringComparison.Ordinal));
            Assert.Empty(w.Host.Errors);
        }
    }

    // Which text the catalogue comes from: the online settings when they hold "channels" (even none), else the
    // built-in one, with a warning when online text was there but unusable.
    [Theory]
    [InlineData("", new[] { "Loop", "Videos" }, false)]
    [InlineData("<settings><channels /></settings>", new string[0], false)]
    [InlineData("<settings><channels><channel title=\"Online\" scene=\"menu\" /></channels></settings>", new[] { "Online" }, false)]
    [InlineData("<settings><properties /></settings>", new[] { "Loop", "Videos" }, true)]
    [InlineData("not xml at all", new[] { "Loop", "Videos" }, true)]
    public void TheOnlineSettingsWinWhenTheyHoldChannels(string online, string[] titles, bool warned)
    {
        using var w = new ShellWorld().Boot();
        FetchContent.overrideChannelData = online;
        w.RunUntilScene(SceneNames.Menu);
        Assert.Equal(titles, FetchContent.channels.Select(c => c.title));
        Assert.Equal(warned, w.Game.Warnings.Any(m => m.Contains("built-in catalogue", StringComparison.Ordinal)));
        Assert.Equal(1, Preferences.GetInt(ChannelInfo.HistoryKey));
    }

    // The shipped catalogues: the built-in one names the four house rides; the server's sample adds two video
    // channels and drops the store-only and the experience-ad channel on the desktop.
    [Theory]
    [InlineData(null, "First Loop,Forest Run,Canyon Launch,Harbour Banks")]
    [InlineData("Samples/shell/settings.xml", "First Loop,Forest Run,Canyon Launch,Harbour Banks,Coaster Classics,Park Tours")]
    public void TheShippedCataloguesListTheHouseRides(string? online, string titles)
    {
        using var w = new ShellWorld(File.ReadAllText(Path.Combine(GameLaunch.ShippedContent, "cinema.xml"))).Boot();
        if (online is not null) FetchContent.overrideChannelData = File.ReadAllText(Path.Combine(GameLaunch.ShippedContent, online));
        w.RunUntilScene(SceneNames.Menu);
        Assert.Equal(titles, string.Join(",", FetchContent.channels.Select(c => c.title)));
        Assert.Equal([("house-ride-1", "_stock"), ("house-ride-2", "forest"), ("house-ride-3", "canyon"), ("house-ride-4", "harbour")],
            FetchContent.channels.Where(c => c.isWUX).Select(c => (c.wux, c.icon)));
        Assert.All(FetchContent.channels.SelectMany(c => c.content), item => Assert.StartsWith("https://", item.url));
    }

    [Fact]
    public void AtMostFiveHundredChannelsOfAHundredItemsAreReadWithOneWarning()
    {
        var items = string.Concat(Enumerable.Range(0, 101).Select(i => $"<content url=\"https://example.com/{i}\" />"));
        var channels = string.Concat(Enumerable.Range(1, 500).Select(i => $"<channel title=\"c{i}\" scene=\"s\" />"));
        using var w = new ShellWorld($"<settings><channels><channel title=\"c0\">{items}</channel>{channels}</channels></settings>").Boot();
        w.RunUntilScene(SceneNames.Menu);
        Assert.Equal(500, FetchContent.channels.Count);
        Assert.Equal(100, FetchContent.channels[0].content.Count);
        Assert.Single(w.Game.Warnings, m => m.StartsWith("channel catalogue cut", StringComparison.Ordinal));
    }

    [Fact]
    public void WithVrOnTheVrMenuWinsOverASharedRide()
    {
        using var w = new ShellWorld(platform: new PlatformServices { Device = DeviceChoice.Handheld }).Boot();
        FetchContent._launchRideId = "house-ride-1";
        QvApi.VR.EnableVR(true);
        w.RunUntilScene(SceneNames.ChannelsVr);
        Assert.DoesNotContain(w.Loads, l => l.name == SceneNames.OpenRideEvent);
    }

    [Fact]
    public void ASharedRideIdLeadsToItsOpeningScene()
    {
        using var w = new ShellWorld().Boot();
        FetchContent._launchRideId = "house-ride-2";
        w.RunUntilScene(SceneNames.OpenRideEvent);
        Assert.DoesNotContain(w.Loads, l => l.name == SceneNames.Menu);
    }

    // A catalogue resource that does not exist fails with "-10"; Retry runs the whole scene again and fails
    // again, and a retry that succeeds does not add the channels twice.
    [Fact]
    public void AFailedReadOffersARetryThatRunsTheStartSceneAgain()
    {
        using var w = new ShellWorld(catalogue: null).Boot();
        w.RunUntilScene(SceneNames.FetchFailed);
        Assert.Equal("-10", FetchContent.errorCode);
        Assert.Single(w.Events("fetch-content-failed"));
        w.Host.Step(2);
        new InputDriver(w.Host).Click(FetchFailedScene.RetryButton);
        w.RunUntilScene(SceneNames.FetchContent, 1);
        w.RunUntilScene(SceneNames.FetchFailed);
        Assert.Equal(2, w.Events("fetch-content-failed").Count());
        Assert.Equal(2, w.Events("wux2").Count());

        FetchContent.overrideChannelData = ShellWorld.Catalogue;
        w.Host.Step(2);
        new InputDriver(w.Host).Click(FetchFailedScene.RetryButton);
        w.RunUntilScene(SceneNames.Menu);
        FetchContent.channels.Add(new ChannelInfo { title = "left over" });
        SceneManager.LoadScene(SceneNames.FetchContent);
        w.RunUntilScene(SceneNames.FetchContent, 1);
        w.RunUntilScene(SceneNames.Menu);
        Assert.Equal(["Loop", "Videos"], FetchContent.channels.Select(c => c.title));
    }

    [Fact]
    public void EscapeOnTheFailureScreenQuits()
    {
        using var w = new ShellWorld(catalogue: null).Boot();
        w.RunUntilScene(SceneNames.FetchFailed);
        w.Host.Step(2);
        new InputDriver(w.Host).PressKey(KeyCode.Escape);
        w.Host.Step(2);
        Assert.True(w.Host.Engine.QuitRequested);
    }
}
