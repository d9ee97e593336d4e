/*
 * Tests how an online settings file turns into entries of Settings.onlineSettings. The first tests
 * hand text straight to QvApi.ApplyOnlineSettings and compare the resulting entries and warnings.
 * The others launch a game against a local SettingsServer: WithAddress prepares the launch, Boot
 * starts it, and frames run until QvApi.IsInitDone reports that the fetch has ended one way or the
 * other. A test that listens to QvApi.OnSettingsFileLoaded adds its handler before Boot, because
 * the fetch belongs to start-up.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Tests.Framework;

public class OnlineSettingsTests
{
    /// <summary>
    /// The entries differ in one point at a time: profile, platform, repeated name, missing name,
    /// missing value and empty value. Profile and platform are matched without regard to case, as
    /// AndroidTV and androidtv both apply on a TV. The profile is independent of the device: the
    /// DESKTOP entry applies to a handheld too.
    /// </summary>
    private const string File = """
        <settings>
          <properties>
            <prop name="by_profile" value="mine" profile="DESKTOP"/>
            <prop name="by_other_profile" value="theirs" profile="Phone"/>
            <prop name="tv_only" value="tv" platform="AndroidTV"/>
            <prop name="phone_only" value="phone" platform="android"/>
            <prop name="split" value="tv" platform="androidtv"/>
            <prop name="split" value="general"/>
            <prop name="twice" value="first"/>
            <prop name="twice" value="second"/>
            <prop value="no name"/>
            <prop name="no_value"/>
            <prop name="empty" value=""/>
          </properties>
          <properties><prop name="second_section" value="ignored"/></properties>
          <versions><version version="2.0" store_url="https://example.com/app"/></versions>
        </settings>
        """;

    /// <summary>
    /// A null expectation means that no entry was made. Take "split": on a TV the androidtv entry
    /// comes first and wins, while a handheld skips it and takes the later general one. "twice"
    /// shows that a second entry which also applies does not overwrite the first.
    /// </summary>
    [Theory]
    [InlineData(DeviceChoice.Handheld, "by_profile", "mine")]
    [InlineData(DeviceChoice.Handheld, "by_other_profile", null)]
    [InlineData(DeviceChoice.Handheld, "tv_only", null)]
    [InlineData(DeviceChoice.Tv, "tv_only", "tv")]
    [InlineData(DeviceChoice.Handheld, "phone_only", "phone")]
    [InlineData(DeviceChoice.Tv, "phone_only", null)]
    [InlineData(DeviceChoice.Handheld, "split", "general")]
    [InlineData(DeviceChoice.Tv, "split", "tv")]
    [InlineData(DeviceChoice.Desktop, "twice", "first")]
    [InlineData(DeviceChoice.Desktop, "no_value", null)]
    [InlineData(DeviceChoice.Desktop, "empty", "")]
    [InlineData(DeviceChoice.Desktop, "second_section", null)]
    public void EntriesApplyByPlatformAndProfileFirstOneWins(DeviceChoice device, string name, string? expected)
    {
        using var host = new HeadlessHost(platform: new PlatformServices { Device = device });
        QvApi.ApplyOnlineSettings(File, CoreSettings.Load());
        // A missing key reads as null here, so the "empty" row, which expects an empty string,
        // proves that an empty value is stored and not dropped like a missing one.
        Assert.Equal(expected, Settings.onlineSettings.GetValueOrDefault(name));
        // Entries that are skipped, such as the one without a name or those for another platform,
        // must stay silent.
        Assert.DoesNotContain(host.Log, l => l.Type == LogType.Warning);
    }

    /// <summary>
    /// Null or empty text counts as no answer, while text that is there but unusable counts as
    /// invalid. The root must be a settings element without a namespace, a document type is
    /// refused, and a file cut off after a complete prop defines nothing, so no part of a broken
    /// file is applied. An empty settings element is valid and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(null, "[quorvex] online settings not available or time-out on request!")]
    [InlineData("", "[quorvex] online settings not available or time-out on request!")]
    [InlineData("not xml at all", "[quorvex] online settings file was invalid!")]
    [InlineData("<config><properties><prop name='a' value='b'/></properties></config>", "[quorvex] online settings file was invalid!")]
    [InlineData("<s:settings xmlns:s='urn:other'><properties><prop name='a' value='b'/></properties></s:settings>", "[quorvex] online settings file was invalid!")]
    [InlineData("<!DOCTYPE settings [<!ENTITY e 'boom'>]><settings><properties><prop name='a' value='&e;'/></properties></settings>", "[quorvex] online settings file was invalid!")]
    [InlineData("<settings><properties><prop name='a' value='b'/>", "[quorvex] online settings file was invalid!")]
    [InlineData("<settings/>", null)]
    public void InvalidFilesDefineNothing(string? text, string? warning)
    {
        using var host = new HeadlessHost();
        QvApi.ApplyOnlineSettings(text, CoreSettings.Load());
        Assert.Empty(Settings.onlineSettings);
        var warnings = host.Log.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToArray();
        // Comparing the whole list also catches a second warning or a warning for the valid file.
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, warnings);
    }

    /// <summary>
    /// One value is read back as a plain variable and the other through the build profile, so the
    /// launch tests can check both ways an online value reaches the game.
    /// </summary>
    private const string Served = """<settings><properties><prop name="qv_msg_oklabel" value="Sure"/><prop name="qv_ads_priority" value="poki"/></properties></settings>""";

    /// <param name="launchUrl">The address the launch gave ("--settings-url"), registered as the executable does.</param>
    private static GameLaunch WithAddress(string? profileUrl, bool enabled = true, string? launchUrl = null)
    {
        // The game is returned before Boot so that a test can still add handlers. A missing
        // profile address is written as an empty string, and the launch address is registered only
        // when given. At 0.002 seconds a frame, six game seconds take 3000 frames.
        var game = GameLaunch.WithSettings((_, p) =>
        {
            p["onlineSettings"] = enabled;
            p["onlineSettingsURL"] = profileUrl ?? "";
        }, services: s =>
        {
            if (launchUrl is not null) s.Add(new OnlineSettingsAddress(launchUrl));
        });
        // Short frames give the local server plenty of real time within the fetch's six game seconds.
        game.Host.FrameSeconds = 0.002;
        return game;
    }

    [Fact]
    public void TheFileIsFetchedAppliedAndHandedOnOnce()
    {
        using var server = new SettingsServer(Served);
        using var game = WithAddress(server.BaseUrl + "settings.xml?r=@@rnd@@&again=@@rnd@@");
        var handedOn = new List<string>();
        QvApi.OnSettingsFileLoaded += handedOn.Add;
        game.Boot();
        // The answer comes from the server's own tasks in real time, so the number of frames until
        // Init is done is not fixed.
        Assert.True(game.Host.RunUntilReal(QvApi.IsInitDone, 10));
        game.RunToStartScene();

        var request = Assert.Single(server.Requests);
        var m = System.Text.RegularExpressions.Regex.Match(request, @"^/settings\.xml\?r=(\d+)&again=(\d+)$");
        Assert.True(m.Success, request);
        // Both placeholders in the address must get the same number, so it is drawn once for the
        // address and not once for each placeholder.
        Assert.Equal(m.Groups[1].Value, m.Groups[2].Value);
        // Handlers get the text as it was served, and a second call would make this list longer.
        Assert.Equal(new[] { Served }, handedOn);
        Assert.Equal("Sure", QvApi.Settings.GetVariable("qv_msg_oklabel"));
        // The copy inside Init already saw the online values.
        Assert.Equal("poki", QvApi.Settings.BuildProfile.adsPriority);
    }

    [Fact]
    public void TheLaunchOptionOverridesTheProfileAddress()
    {
        using var profileServer = new SettingsServer("<settings/>");
        using var server = new SettingsServer(Served);
        using var game = WithAddress(profileServer.BaseUrl + "profile.xml", true, server.BaseUrl + "option.xml").Boot();
        Assert.True(game.Host.RunUntilReal(QvApi.IsInitDone, 10));
        // The profile's server must see no request at all: the launch address replaces the
        // profile's and is not tried as a second choice.
        Assert.Equal(new[] { "/option.xml" }, server.Requests);
        Assert.Empty(profileServer.Requests);
        Assert.Equal("Sure", QvApi.Settings.GetVariable("qv_msg_oklabel"));
    }

    /// <summary>
    /// Attribute arguments must be constants and the server's port is known only at run time, so
    /// "set" stands for the server's address. The first row is switched on without an address, the
    /// second has an address but is switched off.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "set")]
    public void NoAddressOrSwitchedOffMeansNoRequest(bool enabled, string address)
    {
        using var server = new SettingsServer(Served);
        using var game = WithAddress(address == "set" ? server.BaseUrl : "", enabled).Boot();
        game.Host.Step(3);
        Assert.True(QvApi.IsInitDone(), "the fetch is skipped with one end of frame");
        game.RunToStartScene();
        // Checked after the start scene is reached, so a request sent late in start-up would be
        // caught as well.
        Assert.Empty(server.Requests);
        Assert.Empty(game.Warnings);
        Assert.Empty(Settings.onlineSettings);
    }

    [Fact]
    public void AServerThatNeverAnswersCostsAboutSixSeconds()
    {
        using var server = new SettingsServer(Served);
        // With the gate closed the server accepts the request but holds back its answer, which is
        // a different case from a refused connection.
        server.Gate.Reset();
        using var game = WithAddress(server.BaseUrl);
        bool handedOn = false;
        QvApi.OnSettingsFileLoaded += _ => handedOn = true;
        game.Boot();
        // The two steps bracket the limit: at 5.5 game seconds Init still waits without a warning,
        // and at 6.5 it has given up.
        game.Host.StepSeconds(5.5);
        Assert.Empty(game.Warnings);
        Assert.False(QvApi.IsInitDone());
        game.Host.StepSeconds(1.0);
        // The order matters: first the fetch reports its timeout, then the settings code reports
        // the missing text, with the same warning it gives for null.
        Assert.Equal(new[] { "[quorvex] timeout on online settings!", "[quorvex] online settings not available or time-out on request!" }, game.Warnings);
        game.RunToStartScene();
        Assert.False(handedOn);
        Assert.Empty(Settings.onlineSettings);
    }

    [Fact]
    public void AnAnswerAfterThreeSecondsIsUsed()
    {
        using var server = new SettingsServer(Served);
        server.Gate.Reset();
        using var game = WithAddress(server.BaseUrl).Boot();
        // Three game seconds lie well inside the limit of six, so Init must still be waiting and
        // must take the answer once the gate opens.
        game.Host.StepSeconds(3);
        Assert.False(QvApi.IsInitDone());
        server.Gate.Set();
        Assert.True(game.Host.RunUntilReal(QvApi.IsInitDone, 10));
        Assert.Empty(game.Warnings);
        Assert.Equal("Sure", QvApi.Settings.GetVariable("qv_msg_oklabel"));
    }

    /// <summary>
    /// An answer with status 200 is handed on even when its text turns out to be no settings file,
    /// while a 500 is treated as no answer and reaches no handler. Neither leaves an online entry
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>maintenance</html>", "[quorvex] online settings file was invalid!", true)]
    [InlineData(500, "", "[quorvex] online settings not available or time-out on request!", false)]
    public void ABadAnswerLeavesTheDefaults(int status, string body, string warning, bool handedOn)
    {
        using var server = new SettingsServer(body, status);
        using var game = WithAddress(server.BaseUrl);
        var texts = new List<string>();
        QvApi.OnSettingsFileLoaded += texts.Add;
        game.Boot();
        Assert.True(game.Host.RunUntilReal(QvApi.IsInitDone, 10));
        Assert.Equal(new[] { warning }, game.Warnings);
        Assert.Equal(handedOn ? new[] { body } : Array.Empty<string>(), texts);
        Assert.Empty(Settings.onlineSettings);
    }
}
