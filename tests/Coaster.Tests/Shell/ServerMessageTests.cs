/*
 * Follows a push message from the launch variables to a tap on its menu tile. The tests boot a
 * ShellWorld with chosen variables, wait until the static H.GetLastMessage is non-null, then
 * create a UIMessageTile in the menu and check what it shows and opens. Tile and handler share one
 * message object: a tap sets activated on it, which is how a later tile knows. Other tests cover a
 * handler without the framework's start, a shell scene loaded alone, and the picture names that
 * SetSprite accepts.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Framework;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Coaster.Tests.Framework;
using Coaster.Tests.Hosting;
using Coaster.Tests.Online;
using H = Coaster.Game.Shell.PushMessageHandler;

namespace Coaster.Tests.Shell;

public class ServerMessageTests
{
    /// <summary>
    /// The recorder exists only once ShellWorld's constructor calls the transport factory, so a
    /// one-element array serves as an out slot: the assignment stores it in recorded[0] and also
    /// returns it for use. With a null array the embedded backend stays unwrapped.
    /// </summary>
    private static ShellWorld Boot(RecordingTransport[]? recorded = null, params (string name, string value)[] vars) =>
        new ShellWorld(settings: (core, _) => core["defaultSharedVariables"] = GameLaunch.Vars(vars),
            transport: recorded is null ? null : t => recorded[0] = new RecordingTransport(t)).Boot();

    /// <summary>
    /// The handler keeps its message in static state, so this polls it for up to ten seconds and
    /// fails with a text of its own instead of a null reference later.
    /// </summary>
    private static ZORVANE_MESSAGE AwaitMessage(ShellWorld w)
    {
        Assert.True(w.Game.RunUntil(() => H.GetLastMessage() != null, 10), "no message");
        return H.GetLastMessage()!;
    }

    /// <summary>
    /// Title and hint are set in each case and one further variable varies; a tile picture alone is
    /// no action, so that row must end without a message.
    /// </summary>
    [Theory]
    [InlineData(H.VarWuxId, true)]
    [InlineData(H.VarExternalLink, true)]
    [InlineData(H.VarVideoLink, true)]
    [InlineData(H.VarTile, false)]
    public void TheMessageIsBuiltSixSecondsAfterTheFirstSceneOnlyWhenItCarriesAnAction(string variable, bool built)
    {
        using var w = Boot(null, (H.VarTitle, "Ride of the week"), (H.VarHint, "Forest Run"), (variable, "house-ride-2"));
        double start = w.LoadedAt(SceneNames.Startup);
        // The wait stops 0.05 seconds short of the six, so the null check right after it proves
        // the message isn't early.
        Assert.True(w.Game.RunUntil(() => w.Host.Clock.Now - start >= 6 - 0.05, 10));
        Assert.Null(H.GetLastMessage());
        // The result is ignored because in the tile-only row the two seconds run out and the
        // message must still be null.
        w.Game.RunUntil(() => H.GetLastMessage() != null, 2);
        if (!built)
        {
            Assert.Null(H.GetLastMessage());
            return;
        }
        var m = H.GetLastMessage()!;
        Assert.InRange(w.Host.Clock.Now - start, 6 - 0.05, 6 + 0.1);
        var expected = new[] { "Ride of the week", "Forest Run", "", "", "", "" };
        // Both arrays use the same order, so the variable's index picks the field: VarWuxId is at
        // 3, which makes expected[3] the ride id and leaves tile, link and video empty.
        expected[Array.IndexOf(new[] { H.VarTitle, H.VarHint, H.VarTile, H.VarWuxId, H.VarExternalLink, H.VarVideoLink }, variable)] = "house-ride-2";
        Assert.Equal(expected, new[] { m.title, m.hint, m.tile, m.wux_id, m.external_link, m.video_link });
        Assert.False(m.activated);
    }

    [Fact]
    public void WithoutTheFrameworksStartThereIsNoMessage()
    {
        using var host = OfflineHost.Create();
        new GameObject("[quorvex]").AddComponent<H>();
        // Seven seconds is past the six-second delay, so silence here comes from the missing start
        // and not from stopping early.
        host.StepSeconds(7);
        Assert.Null(H.GetLastMessage());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AShellSceneStartedAloneCarriesTheHandlerOnItsEntryObject()
    {
        using var host = OfflineHost.Create();
        Coaster.Game.Composition.CoasterGame.RegisterScenes();
        // Loaded directly, without the startup scene, so the entry object has to bring the handler
        // with it.
        SceneManager.LoadScene(SceneNames.Account);
        host.Step(2);
        Assert.Same(QvApi.Instance!.gameObject, EngineObject.FindObjectOfType<H>()!.gameObject);
    }

    public static IEnumerable<object[]> Clicks =>
    [
        // ride, link, video: what a tap does
        ["no-such-ride", "https://example.com/news", "", "ride"],
        ["", "https://example.com/news", "https://example.com/v.mp4", "link"],
        ["", "javascript:alert(1)", "", "refused"],
        ["", "", "https://example.com/v.mp4", "video"],
        ["../entities/x", "https://example.com/news", "", "refused"],
    ];

    /// <summary>
    /// With several targets set the ride wins, then the link, then the video. A refused target
    /// doesn't fall through: in the last row the ride id is refused and the valid link stays closed
    /// as well.
    /// </summary>
    [Theory, MemberData(nameof(Clicks))]
    public void ATapMarksTheMessageAndOpensTheRideBeforeTheLinkBeforeTheVideo(string ride, string link, string video, string outcome)
    {
        var recorded = new RecordingTransport[1];
        using var w = Boot(recorded, (H.VarTitle, "News"), (H.VarWuxId, ride), (H.VarExternalLink, link), (H.VarVideoLink, video));
        var m = AwaitMessage(w);
        w.RunUntilScene(SceneNames.Menu);
        new GameObject("dashboard").AddComponent<DashboardBase>();
        var tile = UIMessageTile.Create(EngineObject.FindObjectOfType<Canvas>()!.transform, new Vector2(300, 200));
        w.Host.Step(2);
        Assert.Same(m, tile.message);
        Assert.True(tile.txtNotActivated!.gameObject.activeInHierarchy);
        // Skipping this many calls later leaves out the reads made while booting and entering the
        // menu.
        int calls = recorded[0].Calls.Count;

        new InputDriver(w.Host).Click(UIMessageTile.TileName);
        // The marker stays until the menu loads again (a failed ride may load it again soon).
        Assert.True(tile.txtNotActivated.gameObject.activeInHierarchy);
        w.Host.StepSeconds(0.5);
        Assert.True(m.activated);
        Assert.Single(w.Events("message_activated"));
        // The ride is asked for off the main thread: on a busy machine the call may come after those frames.
        if (outcome == "ride") w.Host.RunUntilReal(() => recorded[0].Calls.Skip(calls).Any(c => c.Operation == "readEntity"), 10);
        var reads = recorded[0].Calls.Skip(calls).Where(c => c.Operation == "readEntity").Select(c => c.Json).ToList();
        // A refused ride id must not reach the backend at all, so outside the ride case the list
        // is empty.
        Assert.Equal(outcome == "ride" ? ["{\"entityId\":\"" + ride + "\"}"] : [], reads);
        Assert.Equal(outcome == "link" ? [link] : [], w.Host.Engine.Platform.OpenedUrls);
        Assert.Equal(outcome == "video", w.Host.Errors.Any(e => e.Contains(UIMessageTile.VideoMessageError)));
        if (outcome == "ride")
            Assert.True(w.Host.RunUntilReal(() => EngineObject.FindObjectsOfType<UIToast>().Any(t => t.message == "Failed to load ride!"), 10), "no failure toast");

        // The new tile gets the same message object, whose activated flag survived the scene load,
        // so its marker starts hidden.
        SceneManager.LoadScene(SceneNames.Menu);
        w.Host.Step();
        var again = UIMessageTile.Create(EngineObject.FindObjectOfType<Canvas>()!.transform, new Vector2(300, 200));
        w.Host.Step(2);
        Assert.Same(m, again.message);
        Assert.False(again.txtNotActivated!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ATileWithoutAMessageRemovesItself()
    {
        using var w = Boot(null, (H.VarTitle, "No action"));
        w.RunUntilScene(SceneNames.Menu);
        var tile = UIMessageTile.Create(EngineObject.FindObjectOfType<Canvas>()!.transform, new Vector2(300, 200));
        w.Host.Step(2);
        // The engine's == treats a destroyed object as null though the reference is still set,
        // which a plain reference check would miss.
        Assert.True(tile == null);
    }

    public static IEnumerable<object[]> Sprites =>
    [
        // the tile's picture name, and what the image gets: a picture of ours, a loader for the address, or nothing
        ["", "unchanged"],
        ["forest", "channels/forest"],
        ["https://127.0.0.1:9/tile.png", "loader"],
        ["http://127.0.0.1:9/tile.png", "loader"],
        ["no-such-picture", "unchanged"],
        ["../Settings/CoreSettings", "unchanged"],
        ["/etc/passwd", "unchanged"],
    ];

    [Theory, MemberData(nameof(Sprites))]
    public void SetSpriteLoadsAnAddressOrOneOfOurPicturesAndNothingElse(string name, string result)
    {
        using var host = OfflineHost.Create();
        var image = UIFactory.Panel(UIFactory.Canvas("c").transform, "img", UILayout.TopLeft, Vector2.zero, new Vector2(10, 10));
        var before = image.sprite;
        UIMessageTile.SetSprite(image, name);
        var loader = image.GetComponent<SpriteLoader>();
        // A missing loader gives a null address here, so one assertion covers both that a loader
        // carries the exact name and that other names add none.
        Assert.Equal(result == "loader" ? name : null, loader?.spriteURL);
        if (result.StartsWith("channels/", StringComparison.Ordinal)) Assert.Same(Resources.Load<Sprite>(result), image.sprite);
        else Assert.Same(before, image.sprite);
    }
}
