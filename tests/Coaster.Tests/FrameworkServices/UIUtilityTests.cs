/*
 * Tests the small helpers behind the user interface: number and time texts, screen shape, toasts,
 * picture loading and the package lookup. The formatting tests need only a culture, while the
 * others create a FrameworkWorld and, where something is shown, step it. Toasts are timed by
 * advancing the host's clock, whereas downloads come from a loopback server and have to be awaited
 * in real time. Loaded sprites are shared through the static SpriteLoader.spriteCache, keyed by
 * URL.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Tests.Engine;
using Coaster.Tests.Framework;

namespace Coaster.Tests.FrameworkServices;

public class UIUtilityTests
{
    /// <summary>
    /// German grouping would give "1.234.567", so the commas show that the current culture is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-45000, "-45,000")]
    public void NumbersGroupThousandsWithCommasInEveryCulture(int number, string text)
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal(text, FormatUtil.FormatNumber(number));
    }

    /// <summary>
    /// Hours wrap after a day: 90061 s is 25:01:01 and reads 1:01:01. Fractions are dropped, as
    /// 59.4 shows, except that a value within a hair of the next second, such as 3599.9996, counts
    /// as that second and carries into the hour.
    /// </summary>
    [Theory]
    [InlineData(3547f, "0:59:07")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(59.4f, "0:00:59")]
    [InlineData(90061f, "1:01:01")]
    [InlineData(3599.9996f, "1:00:00")]
    [InlineData(0f, "0:00:00")]
    public void TimesReadHoursMinutesSeconds(float seconds, string text)
    {
        using var culture = new CultureScope("ar-SA");
        Assert.Equal(text, FormatUtil.FormatTime(seconds));
    }

    /// <summary>
    /// The ratio of width to height decides: 1024 by 768 is 1.33 and counts, 1920 by 1080 is 1.78
    /// and does not, and the portrait 720 by 1280 is 0.56 and counts too.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(720, 1280, true)]
    public void SquarishAndPortraitScreensCountAs43(int width, int height, bool squarish)
    {
        using var world = new FrameworkWorld(new PlatformServices { ScreenWidth = width, ScreenHeight = height });
        Assert.Equal(squarish, UIUtil.Is43OrLower());
        Assert.False(UIUtil.HasNotch());
    }

    private static UIToast[] Toasts() => EngineObject.FindObjectsOfType<UIToast>();

    [Fact]
    public void ToastsShowSideBySideForTheirOwnRealTimeAcrossScenesAndPauses()
    {
        using var world = new FrameworkWorld();
        // Stops game time, so toasts that counted scaled time would stay up for good.
        Time.timeScale = 0f;
        UIUtil.ShowToastMessage("Ride saved", true, 2f);
        UIUtil.ShowToastMessage("No connection");
        world.Host.Step();
        // Sorting by duration puts the 2 s toast first, which relies on the default duration being
        // longer than 2 s.
        var shown = Toasts().OrderBy(t => t.seconds).ToArray();
        Assert.Equal(2, shown.Length);
        Assert.Equal(("Ride saved", true, false), (shown[0].text!.text, shown[0].imgOK!.gameObject.activeSelf, shown[0].imgWarning!.gameObject.activeSelf));
        Assert.Equal(("No connection", false, true), (shown[1].text!.text, shown[1].imgOK!.gameObject.activeSelf, shown[1].imgWarning!.gameObject.activeSelf));

        SceneManager.LoadScene(StartupScene.StartSceneName);
        // After about 1.9 s both toasts must have survived the scene change. Around 2.1 s the
        // first is gone, and by about 3.1 s the one with the default duration has gone too.
        world.Host.StepSeconds(1.9);
        Assert.Equal(2, Toasts().Length);
        world.Host.StepSeconds(0.2);
        Assert.Equal(new[] { "No connection" }, Toasts().Select(t => t.message));
        world.Host.StepSeconds(1.0);
        Assert.Empty(Toasts());
    }

    [Fact]
    public void AToastOfAnotherTypeShowsNeitherMark()
    {
        using var world = new FrameworkWorld();
        // Type 7 belongs to neither mark, so the toast appears with its text alone and does not
        // fall back to the warning.
        UIToast.ShowToast("plain", 7, 1f);
        world.Host.Step();
        var toast = Assert.Single(Toasts());
        Assert.False(toast.imgOK!.gameObject.activeSelf);
        Assert.False(toast.imgWarning!.gameObject.activeSelf);
    }

    private static byte[] Png()
    {
        // A red 3x2 picture.
        return Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAEElEQVR4nGP4z8AAQQxwFgBB0gX7h/C5SAAAAABJRU5ErkJggg==");
    }

    [Fact]
    public void APictureIsDownloadedOnceAndAFailedOneLeavesTheImageAndTheCacheAlone()
    {
        int pictureRequests = 0;
        using var server = new LoopbackServer(async ctx =>
        {
            if (ctx.Request.Url!.AbsolutePath == "/tile.png")
            {
                // Interlocked because the server's handler may run on a different thread from the
                // test.
                Interlocked.Increment(ref pictureRequests);
                ctx.Response.StatusCode = 200;
                await ctx.Response.OutputStream.WriteAsync(Png());
            }
            else await LoopbackServer.Write(ctx, 404, "gone");
        });
        using var world = new FrameworkWorld();
        Image MakeImage(string url, out SpriteLoader loader)
        {
            var go = new GameObject("tile");
            var img = go.AddComponent<Image>();
            // Gives the image a known sprite beforehand, so that a failed load can be recognised
            // by the sprite still being there.
            img.sprite = UIStyle.panel;
            loader = go.AddComponent<SpriteLoader>();
            loader.spriteURL = url;
            return img;
        }
        var first = MakeImage(server.Url + "tile.png", out var l1);
        Assert.True(world.RunUntilReal(() => l1.done));
        Assert.Equal((3, 2), (first.sprite!.texture.width, first.sprite.texture.height));
        Assert.Equal(new Vector2(0.5f, 0.5f), first.sprite.pivot);
        Assert.Equal(100f, first.sprite.pixelsPerUnit);

        var second = MakeImage(server.Url + "tile.png", out var l2);
        Assert.True(world.RunUntilReal(() => l2.done));
        // The same sprite instance and an unchanged request count together show that the second
        // image was served from the cache.
        Assert.Same(first.sprite, second.sprite);
        Assert.Equal(1, pictureRequests);

        // Covers a 404 answer and an address where no test server was started. done becomes true
        // after a failure as well, so it means finished, not loaded; leaving the URL out of the
        // cache keeps the failure from being handed to later images.
        foreach (var bad in new[] { server.Url + "missing.png", "http://127.0.0.1:1/tile.png" })
        {
            var failed = MakeImage(bad, out var l3);
            Assert.True(world.RunUntilReal(() => l3.done));
            Assert.Same(UIStyle.panel, failed.sprite);
            Assert.False(SpriteLoader.spriteCache.ContainsKey(bad));
        }
    }

    [Fact]
    public void NoPackageIsInstalledOffThePhone()
    {
        using var world = new FrameworkWorld();
        // Off the phone the lookup answers false without throwing, so callers can ask on any
        // platform the tests run on.
        Assert.False(NativeUtils.IsPackageInstalled("com.example.store"));
    }
}
