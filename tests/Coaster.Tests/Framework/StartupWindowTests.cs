using Coaster.Tests.Window;

namespace Coaster.Tests.Framework;

public class StartupWindowTests
{
    // The road a new player takes: the window opens, start-up fetches the online file and the start message waits for OK.
    [Fact]
    public void TheWindowShowsTheStartMessageFromTheOnlineFile()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no xvfb-run: install xvfb");
        using var server = new SettingsServer("""
            <settings><properties>
              <prop name="qv_msg_text" value="Welcome to Coaster! New terms apply from today."/>
              <prop name="qv_msg_fontsize" value="28"/>
              <prop name="qv_msg_moreurl" value="https://example.com/terms"/>
            </properties></settings>
            """);
        var dir = Directory.CreateTempSubdirectory("coaster-start-window-");
        string shot = Path.Combine(dir.FullName, "start-message.png");
        string data = Path.Combine(dir.FullName, "data");
        var (code, output) = GameProcess.Run("--frames", "180", "--screenshot", shot, "--data-dir", data, "--settings-url", server.BaseUrl + "settings.xml");
        Assert.True(code == 0, output);
        Assert.Single(server.Requests);
        var image = GameProcess.LoadPng(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(GameProcess.DistinctColours(image) > 2, "no text drawn over the background");
        Assert.Contains("\"qv.boot\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
        Assert.Contains("[quorvex] init done", output);
        dir.Delete(true);
    }
}
