/*
 * Feeds bad replies from a loopback server to four fetches of the game and checks the logged
 * error, the caller's answer and the memory used. One theory runs each row of Cases: PrepareBodies
 * builds the body, Answer serves it at the hostile address, and the branch for the route starts
 * the fetch and waits for its result. In the rows that expect a refusal, the same branch then
 * loads the good address to show that nothing stayed broken. Bodies are cached in static fields
 * across rows and must be ready before the server is asked for them.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Tests.Bundles;
using Coaster.Tests.Engine;
using Coaster.Tests.Framework;

namespace Coaster.Tests.FrameworkServices;

/// <summary>
/// Hostile replies served on loopback to the game's own fetches: the settings at start-up, the
/// update check, a bundle by address and a picture. Each ends in a logged error and its caller's
/// answer, costs the process a bounded amount of memory, and a good load afterwards works; a reply
/// the game must accept (a settings file with a byte-order mark) loads as the good one does. Huge
/// bodies are made as they are sent.
/// </summary>
public class HostileReplyTests
{
    /// <summary>
    /// The fetch under test. It picks the branch of the test and the kind of good body that Answer
    /// sends, while the bad bodies depend on Reply alone.
    /// </summary>
    public enum Route { StartupSettings, UpdateCheck, Bundle, Picture }

    /// <summary>
    /// What the server sends at the hostile address. A new member needs a body in PrepareBodies or
    /// its own case in Answer, and at least one row in Cases.
    /// </summary>
    public enum Reply
    {
        GzipBomb, OversizedDeclared, OversizedUndeclared, DeepXml, DeepXmlWithinLimit, HugeXml, ManyEntries, ManyElements,
        LyingZipHeader, UnreadableEntry, InflatingBundle, PixelBomb, Empty,
        RedirectToFile, RedirectToData, RedirectToGopher, NotFoundWithGoodBody, ServerErrorWithGoodBody, ByteOrderMark,
        FormatAsText, FormatHuge, FormatPastLong, FormatNaN, ObjectsNotNames, ManifestBomb, SwappedCacheCopy, ResizedCacheCopy, WidePicture,
    }

    /// <summary>Replies whose body the settings reader gets to see (and finds invalid).</summary>
    private static readonly HashSet<Reply> _readAsSettings = [Reply.GzipBomb, Reply.OversizedDeclared, Reply.OversizedUndeclared, Reply.DeepXml,
        Reply.DeepXmlWithinLimit, Reply.HugeXml, Reply.ManyEntries, Reply.ManyElements];

    // Tests take turns (see AssemblyInfo), so the process's allocations during a load are this load's.
    private const long MemoryBound = 300L * 1024 * 1024;
    /// <summary>
    /// Equal to MemoryBound on purpose of the check: a game that gathered this whole body in
    /// managed memory would allocate at least 314572800 bytes and fail the strict comparison.
    /// </summary>
    private const long Oversized = 300L * 1024 * 1024;
    /// <summary>
    /// The start of the line logged when a settings file is turned down. The update check logs it
    /// as well when the download succeeded but the XML inside broke a limit.
    /// </summary>
    private const string Refused = "[quorvex] online settings file refused: ";
    private const string VersionsNotLoaded = "[quorvex] online version info not loaded: ";
    private const string OverOneMegabyte = "The response is larger than the limit of 1048576 bytes";

    /// <summary>
    /// The last value is the text to find: anywhere in a warning or error for settings, updates and
    /// pictures, but at the start of the error for bundles. Numbers that may vary are cut off, as
    /// in 'unpacks to 629146'. The same reply can fail at different stages: HugeXml is over the 1
    /// MiB settings limit, yet its 50 MiB fit the bundle limit of 268435456 bytes, so there it
    /// fails as a damaged archive.
    /// </summary>
    public static TheoryData<Route, Reply, string> Cases => new()
    {
        { Route.StartupSettings, Reply.GzipBomb, Refused + OverOneMegabyte },
        { Route.StartupSettings, Reply.OversizedDeclared, Refused + $"The server declares {Oversized} bytes, over the limit of 1048576" },
        { Route.StartupSettings, Reply.OversizedUndeclared, Refused + OverOneMegabyte },
        { Route.StartupSettings, Reply.DeepXml, Refused + "The server declares 1400021 bytes, over the limit of 1048576" },
        { Route.StartupSettings, Reply.DeepXmlWithinLimit, Refused + "elements nested deeper than 64" },
        { Route.StartupSettings, Reply.HugeXml, Refused + OverOneMegabyte },
        { Route.StartupSettings, Reply.ManyEntries, Refused + "30000 entries, more than 2000" },
        { Route.StartupSettings, Reply.ManyElements, Refused + "more than 50000 elements" },
        { Route.StartupSettings, Reply.Empty, "[quorvex] online settings not available or time-out on request!" },
        { Route.UpdateCheck, Reply.GzipBomb, VersionsNotLoaded + OverOneMegabyte },
        { Route.UpdateCheck, Reply.OversizedDeclared, VersionsNotLoaded + $"The server declares {Oversized} bytes" },
        { Route.UpdateCheck, Reply.OversizedUndeclared, VersionsNotLoaded + OverOneMegabyte },
        { Route.UpdateCheck, Reply.DeepXml, VersionsNotLoaded + "The server declares 1400021 bytes" },
        { Route.UpdateCheck, Reply.DeepXmlWithinLimit, Refused + "elements nested deeper than 64" },
        { Route.UpdateCheck, Reply.HugeXml, VersionsNotLoaded + OverOneMegabyte },
        { Route.UpdateCheck, Reply.ManyElements, Refused + "more than 50000 elements" },
        { Route.UpdateCheck, Reply.Empty, "[quorvex] online version info is empty" },
        { Route.Bundle, Reply.GzipBomb, qvAssetBundles.ErrorTooLarge + " (The response is larger than the limit of 268435456 bytes)" },
        { Route.Bundle, Reply.OversizedDeclared, qvAssetBundles.ErrorTooLarge + $" (The server declares {Oversized} bytes" },
        { Route.Bundle, Reply.OversizedUndeclared, qvAssetBundles.ErrorTooLarge + " (The response is larger than the limit of 268435456 bytes)" },
        { Route.Bundle, Reply.HugeXml, qvAssetBundles.ErrorDamaged + " (damaged archive: " },
        { Route.Bundle, Reply.LyingZipHeader, qvAssetBundles.ErrorDamaged + " (entry 'pictures/lie.bin' damaged: " },
        { Route.Bundle, Reply.UnreadableEntry, qvAssetBundles.ErrorDamaged + " (entry 'pictures/garbled.bin' damaged: " },
        { Route.Bundle, Reply.InflatingBundle, qvAssetBundles.ErrorTooLarge + " (bundle is too large: it unpacks to 629146" },
        { Route.Bundle, Reply.Empty, qvAssetBundles.ErrorDownload + " (the reply is empty)" },
        { Route.Picture, Reply.GzipBomb, "not loaded: The response is larger than the limit of 4194304 bytes" },
        { Route.Picture, Reply.OversizedDeclared, $"not loaded: The server declares {Oversized} bytes, over the limit of 4194304" },
        { Route.Picture, Reply.OversizedUndeclared, "not loaded: The response is larger than the limit of 4194304 bytes" },
        { Route.Picture, Reply.PixelBomb, "could not be decoded" },
        { Route.Picture, Reply.Empty, "could not be decoded" },

        // A redirect anywhere but the web fails at once, and a failed request is never read as an answer.
        { Route.StartupSettings, Reply.RedirectToFile, NotAvailable },
        { Route.StartupSettings, Reply.RedirectToGopher, NotAvailable },
        { Route.StartupSettings, Reply.NotFoundWithGoodBody, NotAvailable },
        { Route.StartupSettings, Reply.ServerErrorWithGoodBody, NotAvailable },
        { Route.StartupSettings, Reply.ByteOrderMark, Accepted },
        { Route.UpdateCheck, Reply.RedirectToFile, VersionsNotLoaded + "Redirect to a file: address refused" },
        { Route.UpdateCheck, Reply.RedirectToData, VersionsNotLoaded + "Redirect to a data: address refused" },
        { Route.UpdateCheck, Reply.RedirectToGopher, VersionsNotLoaded + "Redirect to a gopher: address refused" },
        { Route.UpdateCheck, Reply.NotFoundWithGoodBody, VersionsNotLoaded + "HTTP/1.1 404 Not Found" },
        { Route.UpdateCheck, Reply.ServerErrorWithGoodBody, VersionsNotLoaded + "HTTP/1.1 500 Internal Server Error" },
        { Route.UpdateCheck, Reply.ByteOrderMark, Accepted },
        { Route.Bundle, Reply.RedirectToFile, "Redirect to a file: address refused" },
        { Route.Bundle, Reply.RedirectToData, "Redirect to a data: address refused" },
        { Route.Bundle, Reply.RedirectToGopher, "Redirect to a gopher: address refused" },
        { Route.Bundle, Reply.NotFoundWithGoodBody, qvAssetBundles.ErrorDownload + " (HTTP/1.1 404 Not Found)" },
        { Route.Bundle, Reply.FormatAsText, qvAssetBundles.ErrorDamaged + " (unknown bundle format)" },
        { Route.Bundle, Reply.FormatHuge, qvAssetBundles.ErrorDamaged + " (unknown bundle format)" },
        { Route.Bundle, Reply.FormatPastLong, qvAssetBundles.ErrorDamaged + " (unknown bundle format)" },
        { Route.Bundle, Reply.FormatNaN, qvAssetBundles.ErrorDamaged + " (unknown bundle format)" },
        { Route.Bundle, Reply.ObjectsNotNames, qvAssetBundles.ErrorDamaged + " (manifest \"objects\" is not a list of names)" },
        { Route.Bundle, Reply.ManifestBomb, qvAssetBundles.ErrorTooLarge + " (manifest is too large: 16000000 bytes, over the limit of 1048576)" },
        { Route.Bundle, Reply.SwappedCacheCopy, qvAssetBundles.ErrorDamaged + " (the cached copy is not the one downloaded)" },
        { Route.Bundle, Reply.ResizedCacheCopy, qvAssetBundles.ErrorDamaged + " (the cached copy holds " },
        { Route.Picture, Reply.RedirectToFile, "not loaded: Redirect to a file: address refused" },
        { Route.Picture, Reply.RedirectToData, "not loaded: Redirect to a data: address refused" },
        { Route.Picture, Reply.NotFoundWithGoodBody, "not loaded: HTTP/1.1 404 Not Found" },
        { Route.Picture, Reply.WidePicture, "refused: 1000000 x 1 pixels, over 4096 a side" },
    };

    /// <summary>
    /// A failed request and an empty reply log this same line at start-up, so these rows tell that
    /// the settings were not taken, not which reply caused it.
    /// </summary>
    private const string NotAvailable = "[quorvex] online settings not available or time-out on request!";
    /// <summary>The reply is sound and loads as the good one does.</summary>
    private const string Accepted = "";

    /// <summary>
    /// Runs one row from start to end. Bodies are prepared before the byte counter is read, because
    /// the server shares the process and its allocations are counted as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AHostileReplyEndsInALoggedErrorWithinTheMemoryBoundAndAGoodLoadFollows(Route route, Reply reply, string logged)
    {
        PrepareBodies(reply);
        using var server = new LoopbackServer(ctx => Answer(ctx, route, reply));
        // Answer treats the path /good as the sound reply and every other path as the hostile one.
        string hostile = server.Url + "hostile", good = server.Url + "good";
        switch (route)
        {
            case Route.StartupSettings:
            {
                // This counter adds up what was ever allocated and does not drop after a
                // collection, so short-lived buffers count too. Passing true asks for a precise
                // figure.
                long before = GC.GetTotalAllocatedBytes(true);
                using (var game = Launch(hostile))
                {
                    // The answer came before the fetch's own time-out gave up on it.
                    Assert.DoesNotContain("[quorvex] timeout on online settings!", game.Warnings);
                    // A sound reply must load without a single warning. The break leaves the
                    // switch here, still disposing the game, so the memory check and the second
                    // launch are skipped.
                    if (logged == Accepted)
                    {
                        Assert.Equal("Sure", QvApi.Settings.GetVariable("qv_msg_oklabel"));
                        Assert.Empty(game.Warnings);
                        break;
                    }
                    // Nothing of a refused file may be kept, not even entries read before the
                    // limit was reached.
                    Assert.Empty(Settings.onlineSettings);
                    AssertLogged(game.Host, logged);
                    // A body that reached the settings reader adds a second warning about an
                    // invalid file. For the other replies the line just found must be the one
                    // warning of the whole start.
                    if (_readAsSettings.Contains(reply)) Assert.Contains("[quorvex] online settings file was invalid!", game.Warnings);
                    else Assert.Single(game.Warnings);
                }
                AssertWithinBound(before);
                // The first game is disposed at the end of its block, before this launch, as both
                // write to the same static settings.
                using var next = Launch(good);
                Assert.Equal("Sure", QvApi.Settings.GetVariable("qv_msg_oklabel"));
                break;
            }
            case Route.UpdateCheck:
            {
                // The address is set after the game has reached its start scene, so the hostile
                // reply meets the update check and not the start-up fetch.
                using var world = new FrameworkWorld(profile: p => p.onlineSettingsURL = hostile);
                // Must stay below the 2.0.0 offered by GoodFile, or the good check would not
                // report an update.
                QvApi.Settings.CoreSettings.appVersion = "1.0.0";
                long before = GC.GetTotalAllocatedBytes(true);
                var (status, failed) = Check(world);
                AssertWithinBound(before);
                if (logged == Accepted)
                {
                    Assert.Equal((UpdateStatus.UpdateAvailable, (string?)null), (status, failed));
                    break;
                }
                AssertLogged(world.Host, logged);
                // A failure has two outcomes. A request that did not load calls the error callback
                // with ErrorRequest; a reply that arrived but was refused or empty gives the
                // status Unknown.
                if (logged.StartsWith(VersionsNotLoaded, StringComparison.Ordinal)) Assert.Equal(qvAppUpdates.ErrorRequest, failed);
                else Assert.Equal(UpdateStatus.Unknown, status);
                // The same running game is asked again, which shows that the failed check is not
                // remembered.
                world.Profile.onlineSettingsURL = good;
                Assert.Equal((UpdateStatus.UpdateAvailable, (string?)null), Check(world));
                break;
            }
            case Route.Bundle:
            {
                using var world = new FrameworkWorld(profile: p => { p.assetBundleServerURL = server.Url; p.cacheWithVersion = 3; });
                // For these two replies the server sends a sound bundle; the damage is done on
                // disk. That first load happens before the counter is read.
                if (reply is Reply.SwappedCacheCopy or Reply.ResizedCacheCopy) ReplaceCachedCopy(world, reply);
                long before = GC.GetTotalAllocatedBytes(true);
                var (bundle, error) = LoadBundle(world, "hostile");
                AssertWithinBound(before);
                Assert.Null(bundle);
                Assert.StartsWith(logged, error);
                // One failure gives one error line, so a caller that reports it again would break
                // this.
                Assert.Single(world.Host.Errors);
                // A refused bundle must leave no trace in the cache, neither an entry nor a stray
                // file. This includes the replaced copy, which has to be deleted when it is found
                // to be wrong.
                Assert.False(qvAssetBundles.IsBundleCached("hostile"));
                Assert.Empty(Directory.GetFiles(BundleCache.folder, "*", SearchOption.AllDirectories));
                Assert.Equal("station-bundle", LoadBundle(world, "good").bundle!.name);
                Assert.True(qvAssetBundles.IsBundleCached("good"));
                break;
            }
            case Route.Picture:
            {
                using var world = new FrameworkWorld();
                long before = GC.GetTotalAllocatedBytes(true);
                // The loader still reports done when it fails, with no sprite.
                Assert.Null(ShowPicture(world, hostile));
                AssertWithinBound(before);
                AssertLogged(world.Host, logged);
                var picture = ShowPicture(world, good)!;
                Assert.Equal((3, 2), (picture.texture.width, picture.texture.height));
                break;
            }
        }
    }

    /// <summary>
    /// Loads the address once, so the cache keeps it, and puts another sound bundle in its place on disk: of the same
    /// size for a swap, of another size for a resize.
    /// </summary>
    private static void ReplaceCachedCopy(FrameworkWorld world, Reply reply)
    {
        // The next load has to read the file on disk, so the bundle in memory is unloaded and a
        // frame is run before the file is replaced.
        LoadBundle(world, "hostile").bundle!.Unload(true);
        world.Host.Step();
        // Also checks that the first load left exactly one bundle file; with two, it would be
        // unclear which one to replace.
        string cached = Assert.Single(Directory.GetFiles(BundleCache.folder, "*.bundle", SearchOption.AllDirectories));
        // The names 'aaaa' and 'bbbb' give files of equal size, so a check of the length alone
        // passes and the contents must be compared. The good bundle differs in size and is caught
        // by its length.
        File.WriteAllBytes(cached, reply == Reply.SwappedCacheCopy ? StoredBundle("bbbb") : _goodBundle.Value);
    }

    /// <summary>A bundle of one stored (unpacked) entry: bundles of names of one length have one size.</summary>
    private static byte[] StoredBundle(string name)
    {
        // The archive writes its directory when disposed, so ToArray has to wait until the using
        // block ends. The true argument keeps the memory stream open past that point.
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        using (var s = zip.CreateEntry("manifest.json", CompressionLevel.NoCompression).Open())
            s.Write(ZipSurgery.Manifest(name));
        return ms.ToArray();
    }

    /// <summary>
    /// The format goes into the JSON as raw text, so a row can pass a quoted string, a number such
    /// as 99999999999999999999 that no long can hold, or NaN, which is not JSON at all.
    /// </summary>
    private static byte[] Manifest(string format, string objects = "[]") =>
        ZipSurgery.Zip(("manifest.json", Encoding.UTF8.GetBytes("{\"format\":" + format + ",\"name\":\"odd\",\"objects\":" + objects + "}")));

    /// <summary>A manifest of 16,000,000 bytes naming the same object again and again: it packs into a few kilobytes.</summary>
    private static byte[] ManifestBomb()
    {
        // The text starts with 40 characters and grows by 4, so the loop stops at 15999996, the
        // first length not below 15999994. The two closing brackets make 15999998 and two spaces
        // fill the rest. Trailing spaces are valid JSON, so size is the one thing wrong with it.
        const int size = 16_000_000;
        var text = new StringBuilder(size);
        text.Append("{\"format\":1,\"name\":\"bomb\",\"objects\":[\"a\"");
        while (text.Length < size - 6) text.Append(",\"a\"");
        text.Append(']').Append('}');
        text.Append(' ', size - text.Length);
        return ZipSurgery.Zip(("manifest.json", Encoding.ASCII.GetBytes(text.ToString())));
    }

    /// <summary>
    /// Plain log lines are left out, so the text must come from a warning or something worse. On
    /// failure the whole log is printed.
    /// </summary>
    private static void AssertLogged(HeadlessHost host, string text) =>
        Assert.True(host.Log.Any(l => l.Type != LogType.Log && l.Message.Contains(text, StringComparison.Ordinal)),
            $"no line with '{text}' in: " + string.Join(" / ", host.Log.Select(l => l.Message)));

    private static void AssertWithinBound(long before)
    {
        // Taken right after the load and before the good one, whose allocations would otherwise be
        // added.
        long grown = GC.GetTotalAllocatedBytes(true) - before;
        Assert.True(grown < MemoryBound, $"the load allocated {grown / (1024 * 1024)} MB");
    }

    private static GameLaunch Launch(string address)
    {
        // The address has to be in the settings before Boot, because the fetch belongs to the
        // start-up.
        var game = GameLaunch.WithSettings((_, p) =>
        {
            p["onlineSettings"] = true;
            p["onlineSettingsURL"] = address;
        });
        // Short frames give the local server plenty of real time within the fetch's six game seconds.
        game.Host.FrameSeconds = 0.002;
        // At 0.002 seconds a frame, six game seconds last 3000 frames. The frame length must be
        // set before this call to cover the whole fetch.
        game.Boot();
        Assert.True(game.Host.RunUntilReal(QvApi.IsInitDone, 30));
        game.RunToStartScene();
        return game;
    }

    /// <summary>
    /// Starts a check and steps the game until one of the two callbacks has run, or fails after 30
    /// real seconds. The status is nullable so that 'no answer yet' differs from the answer
    /// Unknown.
    /// </summary>
    private static (UpdateStatus? status, string? failed) Check(FrameworkWorld world)
    {
        UpdateStatus? status = null;
        string? failed = null;
        qvAppUpdates.CheckForUpdates(s => status = s, e => failed = e);
        Assert.True(world.RunUntilReal(() => status is not null || failed is not null, 30));
        return (status, failed);
    }

    /// <summary>
    /// Steps the game until a bundle or an error arrives. The wait is 60 seconds, twice that of the
    /// other fetches, as a body of up to 256 MiB may be read before it is refused.
    /// </summary>
    private static (AssetBundle? bundle, string? error) LoadBundle(FrameworkWorld world, string name)
    {
        AssetBundle? bundle = null;
        string? error = null;
        qvAssetBundles.LoadRemoteBundle(name, b => bundle = b, e => error = e);
        Assert.True(world.RunUntilReal(() => bundle is not null || error is not null, 60));
        return (bundle, error);
    }

    /// <summary>
    /// Waits for done and not for a sprite, since a refused picture ends without one.
    /// </summary>
    private static Sprite? ShowPicture(FrameworkWorld world, string url)
    {
        var loader = new GameObject("picture").AddComponent<SpriteLoader>();
        loader.spriteURL = url;
        Assert.True(world.RunUntilReal(() => loader.done, 30));
        return loader.loadedSprite;
    }

    // Small bodies are made once; the huge ones never exist whole, in the test or in the game.
    private static byte[]? _gzipBomb;
    private static byte[]? _inflating;
    /// <summary>
    /// Holds the bodies that are sent whole. Replies that are streamed, redirected or answered with
    /// an error status have no entry.
    /// </summary>
    private static readonly Dictionary<Reply, byte[]> _bodies = new();

    /// <summary>
    /// Builds what the reply needs, once per test run. It must be called with the same reply before
    /// Answer is, which looks the body up without a fallback.
    /// </summary>
    private static void PrepareBodies(Reply reply)
    {
        if (reply == Reply.GzipBomb && _gzipBomb is null)
        {
            var ms = new MemoryStream();
            // The gzip stream writes its last block and trailer when disposed, so the bytes are
            // taken after the block. The memory stream is left open for that.
            using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, true))
            {
                // One buffer of 1 MiB is written 300 times. The zeros pack to well under 1 MiB, so
                // the declared length passes the settings limit and the excess shows up during
                // unpacking.
                var zeros = new byte[1 << 20];
                for (long left = Oversized; left > 0; left -= zeros.Length) gz.Write(zeros);
            }
            _gzipBomb = ms.ToArray();
        }
        if (reply == Reply.InflatingBundle) _inflating ??= ZipSurgery.Inflating("inflating", 60L * 1024 * 1024);
        if (_bodies.ContainsKey(reply)) return;
        // Sizes are chosen so that one limit is hit at a time. DeepXml has 200000 x 7 + 21 =
        // 1400021 bytes and fails on length; with 140000 levels it is 980021 bytes, under 1048576,
        // and fails on depth. The 30000 entries take 780046 bytes and the 100000 elements 400042,
        // so their counts decide. The wide picture has fewer pixels than 4096 x 4096 and is caught
        // by its side.
        byte[]? body = reply switch
        {
            Reply.DeepXml => Xml(Repeat("<a>", 200_000) + Repeat("</a>", 200_000)),
            Reply.DeepXmlWithinLimit => Xml(Repeat("<a>", 140_000) + Repeat("</a>", 140_000)),
            Reply.ManyEntries => Xml("<properties>" + Repeat("<prop name=\"n\" value=\"v\"/>", 30_000) + "</properties>"),
            Reply.ManyElements => Xml("<versions>" + Repeat("<v/>", 100_000) + "</versions>"),
            Reply.LyingZipHeader => ZipSurgery.UnderstateSize(ZipSurgery.Zip(("manifest.json", ZipSurgery.Manifest("liar")), ("pictures/lie.bin", Filler(1000))), "pictures/lie.bin", 10),
            Reply.UnreadableEntry => ZipSurgery.Garble(ZipSurgery.Zip(("manifest.json", ZipSurgery.Manifest("garbled")), ("pictures/garbled.bin", Filler(1000))), "pictures/garbled.bin"),
            Reply.PixelBomb => PixelBomb(),
            Reply.Empty => Array.Empty<byte>(),
            Reply.ByteOrderMark => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodFile)],
            Reply.FormatAsText => Manifest("\"1\""),
            Reply.FormatHuge => Manifest("1e30"),
            Reply.FormatPastLong => Manifest("99999999999999999999"),
            Reply.FormatNaN => Manifest("NaN"),
            Reply.ObjectsNotNames => Manifest("1", "[1, {}, []]"),
            Reply.ManifestBomb => ManifestBomb(),
            Reply.SwappedCacheCopy or Reply.ResizedCacheCopy => StoredBundle("aaaa"),
            Reply.WidePicture => Coaster.Tests.Ads.Promo.TestPng.Make(1_000_000, 1),
            _ => null,
        };
        // A null body means that Answer makes this reply in another way.
        if (body is not null) _bodies[reply] = body;
    }

    /// <summary>
    /// Inserts all copies in one call into a builder of the final size, so 200000 repeats do not
    /// make it grow step by step.
    /// </summary>
    private static string Repeat(string s, int times) => new StringBuilder(s.Length * times).Insert(0, s, times).ToString();
    /// <summary>
    /// The root element adds 21 bytes, which is part of the exact sizes expected in Cases.
    /// </summary>
    private static byte[] Xml(string inner) => Encoding.UTF8.GetBytes("<settings>" + inner + "</settings>");
    /// <summary>
    /// One entry is 26 bytes long. For 1000 bytes, 1000 / 26 + 1 = 39 copies give 1014 bytes, which
    /// are then cut to 1000.
    /// </summary>
    private static byte[] Filler(int n) => Encoding.ASCII.GetBytes(Repeat("<prop name=\"x\" value=\"y\"/>", n / 26 + 1))[..n];

    // A red 3x2 picture.
    private const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAEElEQVR4nGP4z8AAQQxwFgBB0gX7h/C5SAAAAABJRU5ErkJggg==";

    /// <summary>A PNG whose header claims 30000 by 30000 pixels.</summary>
    private static byte[] PixelBomb()
    {
        // In a PNG the 8-byte signature and the 8 bytes of chunk length and type come before the
        // header data, so the width is at offset 16 and the height at 20, both big-endian. The
        // file stays tiny, far below the download limit, while it claims 900 million pixels.
        var png = Convert.FromBase64String(Png);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 30000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 30000);
        return png;
    }

    /// <summary>
    /// One file serves two routes: the start-up test reads the label 'Sure', the update check reads
    /// the version.
    /// </summary>
    private const string GoodFile = """<settings><properties><prop name="qv_msg_oklabel" value="Sure"/></properties><versions><version store_url="https://store.example.invalid/c" version="2.0.0"/></versions></settings>""";

    /// <summary>
    /// Packed at first use, which may be in the test or in the server's answer. Lazy makes sure
    /// that both get the same array.
    /// </summary>
    private static readonly Lazy<byte[]> _goodBundle = new(() => BundlePacking.Pack(BundleServer.SampleFolder("station-bundle")));

    /// <summary>
    /// Answers one request. The route matters just for the good bodies; the reply decides
    /// everything else.
    /// </summary>
    private static async Task Answer(HttpListenerContext ctx, Route route, Reply reply)
    {
        if (ctx.Request.Url!.AbsolutePath == "/good")
        {
            await Write(ctx, route switch
            {
                Route.Bundle => _goodBundle.Value,
                Route.Picture => Convert.FromBase64String(Png),
                _ => Encoding.UTF8.GetBytes(GoodFile),
            });
            return;
        }
        ctx.Response.StatusCode = 200;
        switch (reply)
        {
            case Reply.RedirectToFile or Reply.RedirectToData or Reply.RedirectToGopher:
                ctx.Response.StatusCode = 302;
                // The data and gopher targets lead to a good answer, so a game that followed them
                // would load it and miss the expected error.
                ctx.Response.RedirectLocation = reply switch
                {
                    Reply.RedirectToFile => "file:///etc/passwd",
                    Reply.RedirectToData => "data:text/plain;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(GoodFile)),
                    // Once followed as plain HTTP, to the good answer of this very server.
                    _ => "gopher://127.0.0.1:" + ctx.Request.Url.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/good",
                };
                break;
            // The body is sound on purpose: if the status were ignored, the load would succeed and
            // the test would fail.
            case Reply.NotFoundWithGoodBody or Reply.ServerErrorWithGoodBody:
                ctx.Response.StatusCode = reply == Reply.NotFoundWithGoodBody ? 404 : 500;
                await Write(ctx, route switch
                {
                    Route.Bundle => _goodBundle.Value,
                    Route.Picture => Convert.FromBase64String(Png),
                    _ => Encoding.UTF8.GetBytes(GoodFile),
                });
                break;
            case Reply.GzipBomb:
                // The header makes the client unpack the body. The declared length is that of the
                // packed bytes, so the limit has to hold for the unpacked ones too.
                ctx.Response.AddHeader("Content-Encoding", "gzip");
                await Write(ctx, _gzipBomb!);
                break;
            // Here the header alone gives the size away, and the expected text names the declared
            // length. In the next case no length is sent, so the client has to count.
            case Reply.OversizedDeclared:
                await Stream(ctx, Oversized, declared: true);
                break;
            case Reply.OversizedUndeclared:
                await Stream(ctx, Oversized, declared: false);
                break;
            case Reply.HugeXml:
                await Stream(ctx, 50L * 1024 * 1024, declared: false, xml: true);
                break;
            case Reply.InflatingBundle:
                await Write(ctx, _inflating!);
                break;
            default:
                // Also serves the sound bundle for the two cache replies, whose first load has to
                // succeed.
                await Write(ctx, _bodies[reply]);
                break;
        }
    }

    private static async Task Write(HttpListenerContext ctx, byte[] body)
    {
        // The length is set before the first byte, because headers cannot change once the body has
        // started.
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
    }

    /// <summary>Sends <paramref name="size"/> bytes of settings entries made as they go, until done or the client hangs up.</summary>
    private static async Task Stream(HttpListenerContext ctx, long size, bool declared, bool xml = false)
    {
        // Either the length is announced or the body goes out in chunks with no total, which is
        // what sets the two oversized replies apart.
        if (declared) ctx.Response.ContentLength64 = size;
        else ctx.Response.SendChunked = true;
        // The buffer of 2520 x 26 = 65520 bytes is reused for each write, so the sender adds
        // little to the measured allocations.
        var chunk = Encoding.ASCII.GetBytes(Repeat("<prop name=\"x\" value=\"y\"/>", 2520));
        // These 22 bytes come on top of size, so xml must not be combined with a declared length.
        // The elements are left unclosed.
        if (xml) await ctx.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes("<settings><properties>"));
        // The last write is cut to what remains: 50 MiB are 800 full chunks and one of 12800
        // bytes. With a declared length the total has to match it exactly.
        for (long sent = 0; sent < size; sent += chunk.Length)
            await ctx.Response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, size - sent)));
    }
}
