/*
 * Checks how the game learns of a newer version: qvAppUpdates fetches the online settings file,
 * picks an entry from its versions list and compares numbers, and AppUpdateChecker wraps that in
 * events and a time interval. BundleServer serves the file over HTTP and counts requests, while
 * FrameworkWorld hosts the framework with a profile pointing at that server. Checks answer
 * asynchronously, so tests start one and then call RunUntilReal until a callback has fired. The
 * latest status, the store address and the time of the last check are static, which lets one
 * checker reuse what another found.
 */
using System.Text;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Tests.FrameworkServices;

public class AppUpdateTests
{
    [Theory]
    [InlineData("1.2.3", 1002003)]
    [InlineData("2.10", 2010)]
    [InlineData("1.0.10", 1000010)]
    [InlineData("1.4.2", 1004002)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("v1.2-beta", 1002)]
    [InlineData("1.2.1000", 1003000)]
    [InlineData("2.0.0.0", 2000000000)]
    [InlineData("3.0.0.0", -1294967296)]
    public void VersionsCountInThousandsPerGroup(string? text, int number) =>
        Assert.Equal(number, qvAppUpdates.ConvertToNumericVersion(text));

    private const string Store = "https://store.example.invalid/coaster";

    /// <summary>
    /// Wraps the entries in the document shape the check expects: a settings root with a versions
    /// element beside properties.
    /// </summary>
    private static string Versions(params string[] entries) =>
        "<settings><properties/><versions>" + string.Join("", entries) + "</versions></settings>";

    /// <summary>
    /// Columns: app version, file, device, expected status, and the ending of the expected store
    /// address. Below min_version an update is required; at 1.4.5 with a minimum of 1.4.5 it is
    /// merely available. An entry for another platform or profile is passed over, as is one lacking
    /// its version or store address, and the last one left wins. Profile names match without regard
    /// to case. No usable entry, or an empty file, gives Unknown and no store address.
    /// </summary>
    public static TheoryData<string, string, DeviceChoice, UpdateStatus, string> Entries => new()
    {
        { "1.4.2", Versions($"<version store_url='{Store}/a' version='1.4.10'/>"), DeviceChoice.Desktop, UpdateStatus.UpdateAvailable, "a" },
        { "1.4.2", Versions($"<version store_url='{Store}/a' version='1.4.10' min_version='1.4.5'/>"), DeviceChoice.Desktop, UpdateStatus.UpdateRequired, "a" },
        { "1.4.5", Versions($"<version store_url='{Store}/a' version='1.4.10' min_version='1.4.5'/>"), DeviceChoice.Desktop, UpdateStatus.UpdateAvailable, "a" },
        { "1.4.10", Versions($"<version store_url='{Store}/a' version='1.4.10' min_version='1.4.5'/>"), DeviceChoice.Desktop, UpdateStatus.LatestVersion, "a" },
        { "2.0", Versions($"<version store_url='{Store}/a' version='2.0.0'/>"), DeviceChoice.Desktop, UpdateStatus.UpdateAvailable, "a" },
        { "1.0.0", Versions($"<version store_url='{Store}/a' version='1.0.0'/>", $"<version store_url='{Store}/b' version='1.1.0' profile='DESKTOP'/>"), DeviceChoice.Desktop, UpdateStatus.UpdateAvailable, "b" },
        { "1.0.0", Versions($"<version store_url='{Store}/a' version='1.1.0'/>", $"<version store_url='{Store}/b' version='1.0.0' profile='other'/>"), DeviceChoice.Desktop, UpdateStatus.UpdateAvailable, "a" },
        { "1.0.0", Versions($"<version store_url='{Store}/a' version='2.0.0' platform='androidtv'/>"), DeviceChoice.Handheld, UpdateStatus.Unknown, "" },
        { "1.0.0", Versions($"<version store_url='{Store}/a' version='2.0.0' platform='androidtv'/>"), DeviceChoice.Tv, UpdateStatus.UpdateAvailable, "a" },
        { "1.0.0", Versions($"<version store_url='{Store}/a' version='2.0.0' platform='Android'/>"), DeviceChoice.Handheld, UpdateStatus.UpdateAvailable, "a" },
        { "1.0.0", Versions("<version version='2.0.0'/>", $"<version store_url='{Store}/a'/>"), DeviceChoice.Desktop, UpdateStatus.Unknown, "" },
        { "1.0.0", "<settings><properties/></settings>", DeviceChoice.Desktop, UpdateStatus.Unknown, "" },
        { "1.0.0", "", DeviceChoice.Desktop, UpdateStatus.Unknown, "" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void TheLastMatchingEntryDecidesTheStatusAndStoreAddress(string appVersion, string file, DeviceChoice device, UpdateStatus status, string store)
    {
        using var server = new BundleServer().Serve("settings.xml", Encoding.UTF8.GetBytes(file));
        // The address carries a query, yet the server counts the request under the plain file
        // name, which the final count relies on.
        using var world = new FrameworkWorld(new PlatformServices { Device = device }, p => p.onlineSettingsURL = server.Url + "settings.xml?r=@@rnd@@");
        // Overrides the running version before the check starts, as this is the number the entries
        // are compared with.
        QvApi.Settings.CoreSettings.appVersion = appVersion;
        UpdateStatus? answer = null;
        // The failure callback fails the test, so even an empty file has to arrive as a completed
        // check.
        qvAppUpdates.CheckForUpdates(s => answer = s, e => Assert.Fail(e));
        // Right after the call no reply can have been processed, so the status must still be
        // Unknown.
        Assert.Equal(UpdateStatus.Unknown, qvAppUpdates.latestUpdateStatus);
        Assert.True(world.RunUntilReal(() => answer is not null));
        Assert.Equal(status, answer);
        Assert.Equal(status, qvAppUpdates.latestUpdateStatus);
        Assert.Equal(store.Length == 0 ? "" : Store + "/" + store, qvAppUpdates.storeURL);
        Assert.Equal(1, server.Count("settings.xml"));
    }

    /// <summary>
    /// The first file is not XML; the second is well formed but has the wrong root element. Both
    /// are reported through the completed callback with a warning, not as a failure.
    /// </summary>
    [Theory]
    [InlineData("not xml at all <")]
    [InlineData("<config><versions/></config>")]
    public void AnInvalidFileWarnsAndAnswersUnknown(string file)
    {
        using var server = new BundleServer().Serve("settings.xml", Encoding.UTF8.GetBytes(file));
        using var world = new FrameworkWorld(profile: p => p.onlineSettingsURL = server.Url + "settings.xml");
        UpdateStatus? answer = null;
        qvAppUpdates.CheckForUpdates(s => answer = s, null);
        Assert.True(world.RunUntilReal(() => answer is not null));
        Assert.Equal(UpdateStatus.Unknown, answer);
        Assert.Contains("[quorvex] online settings file was invalid!", world.Warnings);
    }

    public enum Broken { NoAddress, SwitchedOff, NotFound, Hung }

    [Theory]
    [InlineData(Broken.NoAddress, qvAppUpdates.ErrorNoSettings)]
    [InlineData(Broken.SwitchedOff, qvAppUpdates.ErrorNoSettings)]
    [InlineData(Broken.NotFound, qvAppUpdates.ErrorRequest)]
    [InlineData(Broken.Hung, qvAppUpdates.ErrorRequest)]
    public void ChecksThatCannotAnswerFail(Broken broken, string message)
    {
        // Nothing is served under none.xml, so that request is refused, while hung.xml gets no
        // reply and runs into the one-second HTTP timeout.
        using var server = new BundleServer();
        server.Hanging.Add("hung.xml");
        using var world = new FrameworkWorld(new PlatformServices { HttpTimeoutSeconds = 1 }, p =>
        {
            p.onlineSettingsURL = broken switch { Broken.NoAddress => "", Broken.Hung => server.Url + "hung.xml", _ => server.Url + "none.xml" };
            // The switched-off case keeps a valid address, so its failure can come from the switch
            // alone.
            p.onlineSettings = broken != Broken.SwitchedOff;
        });
        string? failed = null;
        qvAppUpdates.CheckForUpdates(_ => Assert.Fail("completed"), e => failed = e);
        Assert.True(world.RunUntilReal(() => failed is not null, 15));
        Assert.Equal(message, failed);
        // Without an address or with online settings off, the check fails before sending anything.
        if (broken is Broken.NoAddress or Broken.SwitchedOff) Assert.Equal(0, server.Total);
    }

    [Fact]
    public void ACheckDoesNotAdvanceWhileTheGameIsPaused()
    {
        using var server = new BundleServer().Serve("settings.xml", Encoding.UTF8.GetBytes(Versions($"<version store_url='{Store}/a' version='1.0.0'/>")));
        using var world = new FrameworkWorld(profile: p => p.onlineSettingsURL = server.Url + "settings.xml");
        // Time is stopped before the check starts. RunUntilReal counts real seconds, so it can
        // watch for 1.5 s and find no answer, and the same check completes once time runs again.
        Time.timeScale = 0f;
        UpdateStatus? answer = null;
        qvAppUpdates.CheckForUpdates(s => answer = s, null);
        Assert.False(world.RunUntilReal(() => answer is not null, 1.5));
        Time.timeScale = 1f;
        Assert.True(world.RunUntilReal(() => answer is not null));
        Assert.Equal(UpdateStatus.LatestVersion, answer);
    }

    [Theory]
    [InlineData(Store + "/a", true)]
    [InlineData("market://details?id=coaster", false)]
    public void TheStorePageOpensOnlyAsAWebAddress(string store, bool opened)
    {
        using var server = new BundleServer().Serve("settings.xml", Encoding.UTF8.GetBytes(Versions($"<version store_url='{store}' version='2.0.0'/>")));
        using var world = new FrameworkWorld(profile: p => p.onlineSettingsURL = server.Url + "settings.xml");
        // The component starts a check by itself after being added, but not within AddComponent,
        // so a listener attached on the next lines still hears the result.
        var checker = new GameObject("update panel").AddComponent<AppUpdateChecker>();
        int available = 0;
        checker.OnUpdateAvailable.AddListener(() => available++);
        // Waiting for the event ensures the store address is filled in before the page is opened.
        Assert.True(world.RunUntilReal(() => available == 1));
        checker.OpenStorePage();
        Assert.Equal(opened, world.Host.Engine.Platform.OpenedUrls.Contains(store));
    }

    [Fact]
    public void TheCheckerGoesToTheNetworkOncePerIntervalAcrossScenes()
    {
        using var server = new BundleServer().Serve("settings.xml", Encoding.UTF8.GetBytes(Versions($"<version store_url='{Store}/a' version='1.0.0'/>")));
        using var world = new FrameworkWorld(profile: p => p.onlineSettingsURL = server.Url + "settings.xml");
        var seen = new List<string>();
        // Builds a checker that logs its events by name, so their order can be compared: check,
        // then completed, then the outcome.
        AppUpdateChecker MakeChecker()
        {
            var c = new GameObject("checker").AddComponent<AppUpdateChecker>();
            c.OnCheck.AddListener(() => seen.Add("check"));
            c.OnCompleted.AddListener(() => seen.Add("completed"));
            c.OnUpToDate.AddListener(() => seen.Add("up to date"));
            c.OnFailed.AddListener(() => seen.Add("failed"));
            return c;
        }
        MakeChecker();
        Assert.True(world.RunUntilReal(() => seen.Contains("up to date")));
        Assert.Equal(1, server.Count("settings.xml"));

        // Five minutes later a new scene's checker answers from the stored status at once.
        world.Host.FrameSeconds = 1;
        // With one-second frames, five minutes pass in 300 steps. That is still inside the
        // interval, and the new checker shares the static time and status, so one frame brings all
        // three events without a request.
        world.Host.StepSeconds(300);
        seen.Clear();
        var second = MakeChecker();
        world.Host.Step();
        Assert.Equal(new[] { "check", "completed", "up to date" }, seen);
        Assert.Equal(1, server.Count("settings.xml"));

        seen.Clear();
        // Passing true bypasses the interval, which is why the request count rises although the
        // stored status is still fresh.
        second.CheckForUpdates(true);
        Assert.True(world.RunUntilReal(() => seen.Contains("up to date")));
        Assert.Equal(2, server.Count("settings.xml"));

        // Thirteen minutes on, the interval has run out.
        world.Host.StepSeconds(780);
        seen.Clear();
        second.CheckForUpdates(false);
        // When the call returns just "check" has been raised, as the rest waits for the server's
        // reply.
        Assert.Equal(new[] { "check" }, seen);
        Assert.True(world.RunUntilReal(() => seen.Contains("up to date")));
        Assert.Equal(3, server.Count("settings.xml"));

        // A failed check clears the interval, so the next one asks the network again.
        server.Serve("settings.xml", Array.Empty<byte>());
        // The profile's address is read at each check, so changing it here is enough to make the
        // next one fail; nothing is served under gone.xml.
        world.Profile.onlineSettingsURL = server.Url + "gone.xml";
        seen.Clear();
        second.CheckForUpdates(true);
        Assert.True(world.RunUntilReal(() => seen.Contains("failed")));
        Assert.Equal(0f, AppUpdateChecker.lastCheck);
        seen.Clear();
        // An unforced call this soon would be answered from the stored status had the failure not
        // reset lastCheck to 0.
        second.CheckForUpdates(false);
        Assert.Equal(new[] { "check" }, seen);
    }
}
