namespace Coaster.Engine;

/// <summary>
/// A bundle fetched from an address through the version cache. With a version other than 0 a
/// cached copy of that version is opened without downloading; otherwise the bundle is downloaded
/// (and, with a version, stored). After it is done, <see cref="assetBundle"/> holds the bundle,
/// or null when the transfer failed, the status was an error, the data was damaged or the same
/// bundle is already loaded.
/// </summary>
public sealed class BundleWebRequest : IDisposable
{
    private readonly WebRequest _web;
    private AsyncOperation? _op;
    private bool _bundleTaken;
    private AssetBundle? _bundle;
    private byte[]? _cached;

    private BundleWebRequest(string url, uint version, uint crc)
    {
        this.url = url;
        this.version = version;
        this.crc = crc;
        _web = new WebRequest(url);
    }

    /// <summary>An uncached request: downloads on every load and stores nothing.</summary>
    public static BundleWebRequest Get(string url, uint crc = 0) => new(url, 0, crc);

    /// <summary>A cached request for (address, version, crc).</summary>
    public static BundleWebRequest Get(string url, uint version, uint crc) => new(url, version, crc);

    public string url { get; }
    public uint version { get; }
    public uint crc { get; }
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

    public void SetRequestHeader(string name, string value) => _web.SetRequestHeader(name, value);

    public AsyncOperation SendWebRequest()
    {
        if (_op is not null) return _op;
        _op = new AsyncOperation();
        _cached = BundleCache.Read(url, version);
        if (_cached is not null)
        {
            fromCache = true;
            Engine.Current.MainThread.Post(Done);
            return _op;
        }
        _web.SendWebRequest().completed += _ => Done();
        return _op;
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
            if (fromCache) _bundle = AssetBundle.LoadFromMemory(_cached!, crc);
            else if (_web.result == WebRequestResult.Success && _web.data.Length > 0)
            {
                _bundle = AssetBundle.LoadFromMemory(_web.data, crc);
                if (_bundle is not null) BundleCache.Store(url, version, _web.data);
            }
            _cached = null;
            return _bundle;
        }
    }

    public void Abort() => _web.Abort();
    public void Dispose() => _web.Dispose();
}
