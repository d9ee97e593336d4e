/*
 * Streams an MP3 in three stages driven by one coroutine. Play checks the address and starts Load,
 * which polls the download once per frame, hands the finished bytes to a pool thread for decoding,
 * then waits until the clip is posted back and gives it to an AudioSource. Play and Stop steer a
 * running Load only through the _request field, which Load compares with its own request after
 * each wait.
 */
namespace Coaster.Engine;

/// <summary>Plays an MP3 from an address: downloads it (with progress), decodes it off the main thread, then plays it.</summary>
public sealed class Mp3StreamPlayer : Behaviour
{
    /// <summary>
    /// The current load's identity: Stop clears it and Play replaces it, so a Load holding another
    /// request knows it is outdated.
    /// </summary>
    private WebRequest? _request;

    public string url { get; set; } = "";
    public bool loop { get; set; }
    public float volume { get; set; } = 1f;
    /// <summary>Download progress 0..1.</summary>
    public float progress { get; private set; }
    public bool isLoading { get; private set; }
    public string? error { get; private set; }
    public AudioSource? source { get; private set; }

    public bool isPlaying => source is not null && source.isPlaying;

    public void Play(string address)
    {
        url = address;
        Play();
    }

    public void Play()
    {
        // Both refusals return before Stop, so a sound already playing carries on.
        if (string.IsNullOrEmpty(url)) return;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            error = "only http and https addresses are streamed";
            Debug.LogWarning($"Stream {url}: {error}");
            return;
        }
        Stop();
        error = null;
        isLoading = true;
        progress = 0;
        _request = WebRequest.Get(url);
        StartCoroutine(Load(_request));
    }

    public void Stop()
    {
        _request?.Abort();
        _request = null;
        isLoading = false;
        source?.Stop();
    }

    private System.Collections.IEnumerator Load(WebRequest request)
    {
        var op = request.SendWebRequest();
        while (!op.isDone)
        {
            progress = request.downloadProgress;
            yield return null;
        }
        if (request != _request) yield break;
        if (request.result != WebRequestResult.Success)
        {
            isLoading = false;
            error = request.error ?? "download failed";
            Debug.LogWarning($"Stream {url}: {error}");
            yield break;
        }
        progress = 1;
        var bytes = request.data;
        AudioClip? clip = null;
        bool decoded = false;
        var main = Engine.Current.MainThread;
        string name = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
        // Clip and flag are set together in the posted callback, so the coroutine polling decoded
        // on the main thread needs no lock.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            var c = AudioClip.FromBytes(name, bytes);
            main.Post(() => { clip = c; decoded = true; });
        });
        while (!decoded) yield return null;
        isLoading = false;
        // Stop or a new Play may have come during decoding; the late clip must not start then.
        if (request != _request) yield break;
        if (clip is null) { error = "not an MP3"; yield break; }
        source ??= gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        source.volume = volume;
        source.Play();
    }
}
