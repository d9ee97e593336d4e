namespace Coaster.Engine;

/// <summary>
/// A bundle fetched from an address through the version cache. With a version other than 0 a
/// cached copy of that version is opened without downloading; otherwise the bundle is downloaded
/// (and, with a version, stored). The download streams to a file beside the cache, within
/// <see cref="maxBytes"/>, and every entry is checked in the background before it is opened or kept.
/// After it is done, <see cref="assetBundle"/> holds the bundle, or null with <see cref="failure"/>
/// and <see cref="failureReason"/> saying why; every failure logs one error.
/// </summary>
public sealed class BundleWebRequest : IDisposable
{
    /// <summary>The download limit unless the caller sets another: the most a bundle may unpack to.</summary>
    public const long DefaultMaxBytes = BundleArchive.MaxTotalBytes;

    private readonly WebRequest _web;
    private AsyncOperation? _op;
    private bool _bundleTaken;
    private AssetBundle? _bundle;
    private BundleCache.CachedCopy? _cached;
    private string? _downloaded;
    // The download's archive, checked and opened in the background, so the main thread reads its manifest no more.
    private BundleArchive? _verified;

    private BundleWebRequest(string url, uint version, uint crc)
    {
        this.url = url;
        this.version = version;
        this.crc = crc;
        _web = new WebRequest(url) { maxBytes = DefaultMaxBytes };
    }

    /// <summary>An uncached request: downloads on every load and stores nothing.</summary>
    public static BundleWebRequest Get(string url, uint crc = 0) => new(url, 0, crc);

    /// <summary>A cached request for (address, version, crc).</summary>
    public static BundleWebRequest Get(string url, uint version, uint crc) => new(url, version, crc);

    public string url { get; }
    public uint version { get; }
    public uint crc { get; }
    /// <summary>The largest download accepted (after content decoding); set before sending.</summary>
    public long maxBytes { get => _web.maxBytes; set => _web.maxBytes = value; }
    /// <summary>True when the bundle came from the cache without a download.</summary>
    public bool fromCache { get; private set; }
    public bool isDone { get; private set; }
    public WebRequestResult result => fromCache ? WebRequestResult.Success : _web.result;
    public bool isNetworkError => !fromCache && _web.isNetworkError;
    public bool isHttpError => !fromCache && _web.isHttpError;
    public string? error => fromCache ? null : _web.error;
    public long responseCode => fromCache ? 200 : _web.responseCode;
    public float downloadProgress => isDone ? 1f : fromCache ? 0f : _web.downloadProgress;
    public ulong downloadedBytes => fromCache ? 0 : _web.downloadedBytes;
    /// <summary>Why there is no bundle (known once done, or once <see cref="assetBundle"/> was asked for).</summary>
    public BundleFailure failure { get; private set; }
    public string? failureReason { get; private set; }

    public void SetRequestHeader(string name, string value) => _web.SetRequestHeader(name, value);

    public AsyncOperation SendWebRequest()
    {
        if (_op is not null) return _op;
        _op = new AsyncOperation();
        var engine = Engine.Current;
        _cached = BundleCache.OpenRead(url, version, out var mismatch);
        if (_cached is not null || mismatch is not null)
        {
            fromCache = true;
            if (mismatch is not null)
            {
                BundleCache.Evict(url, version);
                engine.MainThread.Post(() => { Fail(BundleFailure.Damaged, mismatch); Done(); });
            }
            else engine.MainThread.Post(Done);
            return _op;
        }
        string path;
        try
        {
            path = BundleCache.NewDownloadPath();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.MainThread.Post(() => { Fail(BundleFailure.DownloadFailed, "no room for the download: " + e.Message); Done(); });
            return _op;
        }
        _web.downloadPath = path;
        _web.SendWebRequest().completed += _ => Downloaded(engine, path);
        return _op;
    }

    private void Downloaded(Engine engine, string path)
    {
        if (_web.result != WebRequestResult.Success)
        {
            BundleCache.Discard(path);
            Fail(_web.bodyTooLarge ? BundleFailure.TooLarge : BundleFailure.DownloadFailed, _web.error ?? "download failed");
            Done();
            return;
        }
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            BundleCache.Discard(path);
            Fail(BundleFailure.DownloadFailed, "the reply is empty");
            Done();
            return;
        }
        // Unpacking every entry takes a while for a large bundle: not on the main thread.
        _ = Task.Run(() =>
        {
            var kind = BundleFailure.None;
            string? reason;
            BundleArchive? archive = null;
            try
            {
                uint sum = crc == 0 ? 0 : FileCrc(path);
                if (sum != crc) (kind, reason) = (BundleFailure.Damaged, $"checksum {sum} is not the expected {crc}");
                else
                {
                    // A download kept under no version lives as long as its bundle.
                    var options = version == 0 ? FileOptions.DeleteOnClose : FileOptions.None;
                    var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 4096, options);
                    archive = BundleArchive.Open(stream, out reason, out kind);
                    if (archive is not null)
                    {
                        reason = archive.VerifyEntries(out kind);
                        if (reason is not null) archive.Dispose();
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                archive?.Dispose();
                (kind, reason) = (BundleFailure.DownloadFailed, e.Message);
            }
            catch (Exception e)
            {
                // Whatever the check throws, the load ends with an answer.
                archive?.Dispose();
                (kind, reason) = (BundleFailure.Damaged, "damaged: " + e.Message);
            }
            engine.MainThread.Post(() =>
            {
                if (reason is null)
                {
                    _downloaded = path;
                    _verified = archive;
                }
                else
                {
                    BundleCache.Discard(path);
                    Fail(kind, reason);
                }
                Done();
            });
        });
    }

    private static uint FileCrc(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        var chunk = new byte[81920];
        uint c = Crc32.Start;
        int read;
        while ((read = file.Read(chunk, 0, chunk.Length)) > 0) c = Crc32.Append(c, chunk.AsSpan(0, read));
        return Crc32.Finish(c);
    }

    private void Fail(BundleFailure kind, string reason)
    {
        failure = kind;
        failureReason = reason;
        Debug.LogError($"Asset bundle from '{url}' not loaded: {reason}");
    }

    private void Done()
    {
        isDone = true;
        _op!.Complete();
    }

    /// <summary>The bundle of a finished request (opened once, on first ask); null when there is none.</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            if (!isDone || _bundleTaken) return _bundle;
            _bundleTaken = true;
            BundleFailure kind = BundleFailure.None;
            string? reason = null;
            if (_cached is not null)
            {
                _bundle = AssetBundle.Open(_cached.Stream, Evict, out kind, out reason, _cached.ContentHash);
                if (kind == BundleFailure.Damaged) BundleCache.Evict(url, version);
                _cached = null;
            }
            else if (_downloaded is not null && _verified is not null)
            {
                string contentHash = _verified.ContentHash;
                _bundle = AssetBundle.Open(_verified, version == 0 ? null : Evict, out kind, out reason);
                if (_bundle is not null) BundleCache.Store(url, version, _downloaded, contentHash);
                else BundleCache.Discard(_downloaded);
                _downloaded = null;
                _verified = null;
            }
            if (_bundle is null && failure == BundleFailure.None && kind != BundleFailure.None)
            {
                // The bundle's own opening has logged its error.
                failure = kind;
                failureReason = reason;
            }
            return _bundle;
        }
    }

    private void Evict() => BundleCache.Evict(url, version);

    public void Abort() => _web.Abort();

    public void Dispose()
    {
        _web.Dispose();
        if (_bundleTaken) return;
        _cached?.Stream.Dispose();
        _cached = null;
        _verified?.Dispose();
        _verified = null;
        if (_downloaded is not null) BundleCache.Discard(_downloaded);
        _downloaded = null;
    }
}
