/*
 * Runs asset bundles through their life on a headless engine host: packing a folder, loading from
 * memory, a file or a web request, using the assets and scenes, and unloading. Archives that are
 * damaged, mislabelled or hold escaping paths are fed in as well, and must give null and an entry
 * in host.Errors. The network tests put a loopback BundleServer behind BundleWebRequest and send
 * through Fetch, which runs the host until the request is done. Loaded bundles and the download
 * cache are reached through static members, so a test must unload a bundle before it loads the
 * same content again.
 */
using System.IO.Compression;
using System.Net;
using Coaster.Engine;

namespace Coaster.Tests.Bundles;

public class BundleTests
{
    private static string SampleFolder => Path.Combine(AppContext.BaseDirectory, "content", "Samples", "sample-bundle");
    /// <summary>
    /// Packs anew on each call, so a test that needs the same bytes twice, for a duplicate load or
    /// a checksum, keeps the result in a local.
    /// </summary>
    private static byte[] Sample() => BundlePacking.Pack(SampleFolder);

    [Fact]
    public void RoundTripGivesTemplatesPicturesSoundsAndScenes()
    {
        using var host = new HeadlessHost();
        var bundle = AssetBundle.LoadFromMemory(Sample())!;
        Assert.NotNull(bundle);
        Assert.Equal("sample-bundle", bundle.name);
        Assert.Contains("crate", bundle.GetAllAssetNames());
        Assert.Equal(new[] { "sample-scene" }, bundle.GetAllScenePaths());

        var template = bundle.LoadAsset<GameObject>("crate")!;
        Assert.True(template.isTemplate);
        var crate = EngineObject.Instantiate(template);
        // The step lets the new object's start events run; without it the lid checked further down
        // would not have been hidden yet.
        host.Step();
        Assert.Equal(new Vector3(1, 1, 1), crate.GetComponent<BoxCollider>()!.size);
        Assert.Equal(2f, crate.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(6, crate.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        var material = crate.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // Both values are rounded to three decimals first, so 0.4001 would pass and 0.401 would
        // fail.
        Assert.Equal(0.4f, material.color.g, 3);
        Assert.Equal(4, material.mainTexture!.width);
        Assert.Equal("crate", crate.transform.Find("label")!.GetComponent<TextLabel>()!.text);
        // The scene event hid the lid at start.
        Assert.False(crate.transform.Find("lid")!.gameObject.activeSelf);
        Assert.Equal(4, bundle.LoadAsset<Texture2D>("grain")!.height);
        // The picture is asked for by its bare name and the sound by folder and extension, so both
        // ways of addressing an asset are covered.
        Assert.Equal(1644, bundle.LoadAsset<TextAsset>("sounds/click.wav")!.bytes.Length);

        Assert.True(SceneManager.CanLoad("sample-scene"));
        SceneManager.LoadScene("sample-scene");
        host.Step(2);
        Assert.Equal("sample-scene", SceneManager.GetActiveScene().name);
        var sceneCrate = GameObject.Find("crate 1")!;
        Assert.Equal(new Vector3(2, 0.6f, 0), sceneCrate.transform.position);
        Assert.True(GameObject.Find("floor")!.GetComponent<BoxCollider>()!.isTerrain);
        Assert.NotNull(GameObject.Find("sun")!.GetComponent<Light>());
    }

    [Fact]
    public void SecondBundleWithTheSameContentIsRefusedUntilTheFirstIsUnloaded()
    {
        using var host = new HeadlessHost();
        var data = Sample();
        var first = AssetBundle.LoadFromMemory(data)!;
        // A duplicate is refused with null and a logged error, not an exception, and the first
        // bundle stays the only loaded one.
        Assert.Null(AssetBundle.LoadFromMemory(data));
        Assert.Contains(host.Errors, e => e.Contains("another asset bundle with the same files is already loaded"));
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
        // Even Unload(false) takes the bundle's scene away from SceneManager and frees the content
        // to be loaded again.
        first.Unload(false);
        Assert.False(SceneManager.CanLoad("sample-scene"));
        Assert.NotNull(AssetBundle.LoadFromMemory(data));
    }

    [Fact]
    public void UnloadKeepsOrDestroysTheObjectsMadeFromIt()
    {
        using var host = new HeadlessHost();
        var data = Sample();
        var bundle = AssetBundle.LoadFromMemory(data)!;
        var kept = EngineObject.Instantiate(bundle.LoadAsset("crate")!);
        bundle.Unload(false);
        host.Step();
        // The variables still hold references, so these checks use the engine object's conversion
        // to bool, which tells a live object from a destroyed one.
        Assert.True(kept);
        Assert.False(bundle);

        bundle = AssetBundle.LoadFromMemory(data)!;
        var gone = EngineObject.Instantiate(bundle.LoadAsset("crate")!);
        bundle.Unload(true);
        // No step runs between the unload and this check, so Unload(true) must destroy the
        // instance at once.
        Assert.False(gone);
        Assert.True(kept, "objects of the earlier load are not this bundle's");
    }

    [Fact]
    public void DamagedArchiveIsRefused()
    {
        using var host = new HeadlessHost();
        var data = Sample();
        // A zip keeps its directory at the end, so the front half alone has nothing to open it by.
        Assert.Null(AssetBundle.LoadFromMemory(data[..(data.Length / 2)]));
        var garbage = (byte[])data.Clone();
        // The first and last 40 bytes stay as they are. The zip's closing record, 22 bytes when
        // there is no archive comment, can still be found, but the directory it points to is
        // scrambled.
        for (int i = 40; i < garbage.Length - 40; i++) garbage[i] ^= 0x5A;
        Assert.Null(AssetBundle.LoadFromMemory(garbage));
        Assert.Null(AssetBundle.LoadFromMemory(new byte[] { 1, 2, 3 }));
        // The next line loads the same bytes with their true checksum, so the null here comes from
        // the expected value being one too high.
        Assert.Null(AssetBundle.LoadFromMemory(data, crc: Crc32.Compute(data) + 1));
        Assert.NotNull(AssetBundle.LoadFromMemory(data, crc: Crc32.Compute(data)));
        Assert.Contains(host.Errors, e => e.Contains("could not be opened"));
    }

    /// <summary>
    /// Builds a raw archive without the packer, so a test can give entries names of its own
    /// choosing.
    /// </summary>
    private static byte[] Zip(params (string name, string text)[] entries)
    {
        var ms = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block has to end before
        // ToArray; passing true leaves the stream open.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, text) in entries)
            {
                // A zip in Create mode allows one open entry at a time, so the writer is disposed
                // on each pass before the next entry is created.
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
        return ms.ToArray();
    }

    [Fact]
    public void AnEntryThatFailsItsChecksOrCannotBeReadAnswersNullOnEveryPath()
    {
        using var host = new HeadlessHost();
        var text = System.Text.Encoding.ASCII.GetBytes(new string('x', 1000));
        // The directory claims 10 unpacked bytes, but the data inflates to 1000 and the stored
        // checksum covers all 1000, so reading just the claimed size cannot match it.
        var lying = ZipSurgery.UnderstateSize(ZipSurgery.Zip(("manifest.json", ZipSurgery.Manifest("liar")), ("pictures/lie.bin", text)), "pictures/lie.bin", 10);
        // The packed data becomes all 0xFF. Its first three bits ask deflate for block type 3,
        // which is reserved, so unpacking fails straight away.
        var garbled = ZipSurgery.Garble(ZipSurgery.Zip(("manifest.json", ZipSurgery.Manifest("garbled")), ("pictures/garbled.bin", text)), "pictures/garbled.bin");
        foreach (var (data, entry) in new[] { (lying, "lie"), (garbled, "garbled") })
        {
            // The directory is sound, so the bundle opens; the entry fails when it is unpacked.
            var bundle = AssetBundle.LoadFromMemory(data)!;
            // The bad entry is requested five times, by name, by path and as different types; a
            // failed first read must not leave something behind that a later request returns.
            Assert.Null(bundle.LoadAsset<TextAsset>(entry));
            Assert.Null(bundle.LoadAsset<TextAsset>("pictures/" + entry + ".bin"));
            Assert.Null(bundle.LoadAsset<Texture2D>(entry));
            Assert.Null(bundle.LoadAsset<Sprite>(entry));
            Assert.Null(bundle.LoadAsset<EngineObject>(entry));
            bundle.Unload(true);
        }
        Assert.Contains(host.Errors, e => e.Contains("'pictures/lie.bin' could not be read: damaged: checksum mismatch"));
        Assert.Contains(host.Errors, e => e.Contains("'pictures/garbled.bin' could not be read: damaged"));
    }

    [Fact]
    public void ACachedCopyFoundDamagedIsDroppedAndTheNextLoadDownloadsAgain()
    {
        using var host = new HeadlessHost();
        using var server = new BundleServer { Body = Sample() };
        var url = server.Prefix + "bundles/sample.bundle";
        // The first fetch fills the cache. The bundle is unloaded at once, because a second load
        // of the same content would otherwise be refused.
        Fetch(host, BundleWebRequest.Get(url, 5, 0))!.Unload(true);
        // The cached file is named after its version, and Single fails unless exactly one such
        // file exists in the cache tree.
        var file = Directory.GetFiles(BundleCache.folder, "5.bundle", SearchOption.AllDirectories).Single();
        // Only the picture's packed data is overwritten; the directory stays readable, so the
        // cached copy still opens as a bundle.
        File.WriteAllBytes(file, ZipSurgery.Garble(File.ReadAllBytes(file), "pictures/grain.png"));

        var damaged = Fetch(host, BundleWebRequest.Get(url, 5, 0))!;
        // The damage shows only when the entry is unpacked, so this request is what removes the
        // version from the cache. It must come before the check below.
        Assert.Null(damaged.LoadAsset<Texture2D>("grain"));
        Assert.False(BundleCache.IsVersionCached(url, 5));
        // The sound was not overwritten, yet it answers null too once damage has been found in the
        // cached copy.
        Assert.Null(damaged.LoadAsset<TextAsset>("sounds/click.wav"));
        damaged.Unload(true);

        var again = BundleWebRequest.Get(url, 5, 0);
        Assert.Equal(4, Fetch(host, again)!.LoadAsset<Texture2D>("grain")!.height);
        Assert.False(again.fromCache);
        // Three fetches make two requests: the first download and the one after the drop. The
        // damaged copy came from the cache.
        Assert.Equal(2, server.Requests);
        Assert.True(BundleCache.IsVersionCached(url, 5));
    }

    [Fact]
    public void EntryWhosePathEscapesIsRefused()
    {
        using var host = new HeadlessHost();
        const string manifest = "{\"format\":1,\"name\":\"evil\",\"objects\":[]}";
        // The manifest alone loads, so each refusal in the loop must be caused by the entry added
        // to it.
        Assert.NotNull(AssetBundle.LoadFromMemory(Zip(("manifest.json", manifest))));
        // Without this the bundle would stay loaded, and a null in the loop could mean a duplicate
        // instead of a bad path.
        AssetBundle.UnloadAllAssetBundles(false);
        // The cases are a climb out of the root, a climb hidden behind a folder, a rooted path, a
        // backslash and a drive letter. In the second, objects goes down one level and the two
        // parent steps go up two, ending one above the root.
        foreach (var bad in new[] { "../escape.json", "objects/../../escape.json", "/etc/passwd", "objects\\x.json", "C:/x.json" })
        {
            Assert.Null(AssetBundle.LoadFromMemory(Zip(("manifest.json", manifest), (bad, "{}"))));
        }
        Assert.Contains(host.Errors, e => e.Contains("leaves the bundle"));
    }

    [Fact]
    public void PackerRefusesUnlistedComponentKindsAndOperations()
    {
        var dir = Directory.CreateTempSubdirectory("bundle-src").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "objects"));
            File.WriteAllText(Path.Combine(dir, "objects", "a.json"), "{\"name\":\"a\",\"components\":[{\"kind\":\"System.IO.File\"}]}");
            Assert.Throws<InvalidDataException>(() => BundlePacking.Pack(dir));
            // Overwrites the same file, so the unlisted component kind is gone and the operation
            // is the only reason left to refuse.
            File.WriteAllText(Path.Combine(dir, "objects", "a.json"), "{\"name\":\"a\",\"events\":[{\"op\":\"Quit\"}]}");
            Assert.Throws<InvalidDataException>(() => BundlePacking.Pack(dir));
            // The object is made valid again before the library file is added, so the refusal can
            // only come from that file.
            File.WriteAllText(Path.Combine(dir, "objects", "a.json"), "{\"name\":\"a\"}");
            File.WriteAllText(Path.Combine(dir, "code.dll"), "MZ");
            Assert.Throws<InvalidDataException>(() => BundlePacking.Pack(dir));
            File.Delete(Path.Combine(dir, "code.dll"));
            // With the extra file gone the folder packs, and two runs must agree byte for byte.
            Assert.Equal(BundlePacking.Pack(dir), BundlePacking.Pack(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LocalFileLoadReportsAMissingFile()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDir, "sample.bundle");
        File.WriteAllBytes(path, Sample());
        var request = AssetBundle.LoadFromFileAsync(path);
        Assert.True(host.RunUntilReal(() => request.isDone));
        Assert.NotNull(request.assetBundle);
        var missing = AssetBundle.LoadFromFileAsync(Path.Combine(host.DataDir, "none.bundle"));
        Assert.True(host.RunUntilReal(() => missing.isDone));
        // A missing file still completes the request: isDone turns true and the bundle is null, so
        // a caller must check assetBundle as well.
        Assert.Null(missing.assetBundle);
    }

    /// <summary>A tiny HTTP server on 127.0.0.1 that serves one bundle and counts requests.</summary>
    private sealed class BundleServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Raised on the server's own task for each request received, those answered with 404
        /// included.
        /// </summary>
        public int Requests;
        /// <summary>
        /// Gets one item per request in order of arrival, empty when the header is absent, so item
        /// 0 belongs to the first request.
        /// </summary>
        public readonly List<string> CacheControl = new();
        /// <summary>
        /// An object initializer sets this after the constructor has already started the listener,
        /// so it must be filled before the first request is sent.
        /// </summary>
        public byte[] Body = Array.Empty<byte>();

        public BundleServer()
        {
            // HttpListener needs a definite port, so a socket bound to port 0 has the system pick
            // a free one and is stopped before the listener takes that number.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Prefix = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Prefix);
            _listener.Start();
            // The loop is not awaited; it runs until Dispose closes the listener.
            _ = Task.Run(Serve);
        }

        public string Prefix { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener makes the pending wait throw, and that is how the loop
                // normally ends.
                try { ctx = await _listener.GetContextAsync(); } catch (Exception) { return; }
                // Counted before the reply is written, so a test that has seen its request finish
                // also sees it in the count.
                Interlocked.Increment(ref Requests);
                lock (CacheControl) CacheControl.Add(ctx.Request.Headers["Cache-Control"] ?? "");
                if (ctx.Request.Url!.AbsolutePath.EndsWith("/sample.bundle"))
                {
                    ctx.Response.StatusCode = 200;
                    await ctx.Response.OutputStream.WriteAsync(Body);
                }
                else ctx.Response.StatusCode = 404;
                // Completes the reply on both branches; without it the client would be left
                // waiting for the end of the response.
                ctx.Response.Close();
            }
        }

        public void Dispose() => _listener.Close();
    }

    private static AssetBundle? Fetch(HeadlessHost host, BundleWebRequest request)
    {
        // The header is for the server and does not bypass BundleCache: the cached second load
        // sends it too and still makes no request.
        request.SetRequestHeader("Cache-Control", "no-cache, no-store, must-revalidate");
        request.SendWebRequest();
        Assert.True(host.RunUntilReal(() => request.isDone));
        return request.assetBundle;
    }

    [Fact]
    public void CachedSecondLoadDoesNotDownload()
    {
        using var host = new HeadlessHost();
        using var server = new BundleServer { Body = Sample() };
        var url = server.Prefix + "bundles/sample.bundle";
        Assert.False(BundleCache.IsVersionCached(url, 3));

        var first = BundleWebRequest.Get(url, 3, 0);
        var bundle = Fetch(host, first);
        Assert.NotNull(bundle);
        Assert.False(first.fromCache);
        Assert.Equal(1, server.Requests);
        Assert.Equal("no-cache, no-store, must-revalidate", server.CacheControl[0]);
        Assert.Equal(1f, first.downloadProgress);
        Assert.True(BundleCache.IsVersionCached(url, 3));
        // The same content is loaded again next, and that would be refused while this bundle is
        // open.
        bundle!.Unload(true);

        var second = BundleWebRequest.Get(url, 3, 0);
        Assert.NotNull(Fetch(host, second));
        Assert.True(second.fromCache);
        Assert.Equal(1, server.Requests);
        AssetBundle.UnloadAllAssetBundles(true);

        // Another version downloads again; version 0 downloads every time and is never stored.
        Assert.NotNull(Fetch(host, BundleWebRequest.Get(url, 4, 0)));
        Assert.Equal(2, server.Requests);
        Assert.False(BundleCache.IsVersionCached(url, 3), "a newer version replaces the older one");
        AssetBundle.UnloadAllAssetBundles(true);
        Assert.NotNull(Fetch(host, BundleWebRequest.Get(url)));
        AssetBundle.UnloadAllAssetBundles(true);
        Assert.NotNull(Fetch(host, BundleWebRequest.Get(url)));
        // One request for version 3, one for version 4 and two for the loads without a version;
        // the cached load added none.
        Assert.Equal(4, server.Requests);
        Assert.False(BundleCache.IsVersionCached(url, 0));

        Assert.True(BundleCache.ClearCache());
        Assert.False(BundleCache.IsVersionCached(url, 4));
        Assert.Equal(0, BundleCache.CachedFileCount);
    }

    [Fact]
    public void ErrorStatusGivesNoBundleAndTransportFailureGivesTheRequestsError()
    {
        using var host = new HeadlessHost();
        using var server = new BundleServer { Body = Sample() };
        var missing = BundleWebRequest.Get(server.Prefix + "none.bundle", 1, 0);
        Assert.Null(Fetch(host, missing));
        // A 404 is still an answer from the server, so it is told by responseCode and not as a
        // network error.
        Assert.False(missing.isNetworkError);
        Assert.Equal(404, missing.responseCode);
        Assert.False(BundleCache.IsVersionCached(server.Prefix + "none.bundle", 1));

        // Relies on nothing listening on loopback port 9. The connection fails before there is any
        // status, so the reason must come from error.
        var unreachable = BundleWebRequest.Get("http://127.0.0.1:9/sample.bundle", 1, 0);
        Assert.Null(Fetch(host, unreachable));
        Assert.True(unreachable.isNetworkError);
        Assert.False(string.IsNullOrEmpty(unreachable.error));
    }
}
