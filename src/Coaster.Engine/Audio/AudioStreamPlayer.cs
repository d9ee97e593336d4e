using System.Diagnostics;

namespace Coaster.Engine;

/// <summary>
/// Plays a sound from an address as it arrives: the download is decoded piece by piece and playing starts once
/// the first <see cref="startSeconds"/> are in, so a live stream plays and only the last seconds stay in memory.
/// Addresses are http, https, or file: inside the game's content folder; anything else is refused with a warning.
/// Reading stops when the player's object goes, and fails after <see cref="stallSeconds"/> without a byte
/// (while it waits for sound) or past <see cref="maxBytes"/>.
/// </summary>
public sealed class AudioStreamPlayer : Behaviour
{
    public const float DefaultStallSeconds = 10f;
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    private WebRequest? _request;
    private WavStreamDecoder? _decoder;
    private readonly Stopwatch _sinceProgress = new();
    private long _seenBytes;
    // Written by the main thread, read by the transfer's: how far the sound has played.
    private long _playedFrame;
    private volatile bool _waitingForRoom;

    public string url { get; set; } = "";
    public float volume { get; set; } = 1f;
    /// <summary>Seconds of sound decoded before playing starts.</summary>
    public float startSeconds { get; set; } = 1f;
    /// <summary>Real seconds without a byte, while sound is wanted, before the stream counts as failed.</summary>
    public float stallSeconds { get; set; } = DefaultStallSeconds;
    /// <summary>The most bytes one stream may bring.</summary>
    public long maxBytes { get; set; } = DefaultMaxBytes;
    /// <summary>Seconds of decoded sound kept; the download waits while this much is ahead of the play position.</summary>
    public float bufferSeconds { get; set; } = 30f;

    /// <summary>True from Play until the sound starts or the stream fails.</summary>
    public bool isLoading { get; private set; }
    public string? error { get; private set; }
    public AudioSource? source { get; private set; }
    public AudioClip? clip => _decoder?.Clip;
    /// <summary>True while bytes are being read.</summary>
    public bool isReading => _request is not null && !_request.isDone;
    public long bytesRead => _request is null ? 0 : (long)_request.downloadedBytes;
    public bool isPlaying => source != null && source!.isPlaying;

    public void Play(string address)
    {
        url = address;
        Play();
    }

    /// <summary>Starts <see cref="url"/> from its beginning.</summary>
    public void Play()
    {
        Stop();
        error = null;
        if (string.IsNullOrEmpty(url)) return;
        if (Refusal(url) is { } refused)
        {
            Fail(refused);
            return;
        }
        isLoading = true;
        var decoder = new WavStreamDecoder(NameOf(url), bufferSeconds);
        _decoder = decoder;
        Interlocked.Exchange(ref _playedFrame, 0);
        var request = WebRequest.Get(url, maxBytes);
        request.timeout = (int)MathF.Ceiling(stallSeconds);
        request.bodyReceiver = (chunk, cancel) => Receive(decoder, chunk, cancel);
        _request = request;
        _seenBytes = 0;
        _sinceProgress.Restart();
        StartCoroutine(Load(request, decoder));
    }

    public void Stop()
    {
        _request?.Abort();
        _request = null;
        _decoder = null;
        isLoading = false;
        if (source != null) source!.Stop();
    }

    /// <summary>Why an address is not streamed, or null when it may be.</summary>
    private static string? Refusal(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "not an address";
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.IsFile && ContentPath.IsInside(Engine.Current.Resources.ContentRoot, uri.LocalPath)) return null;
        return uri.IsFile ? "file addresses are read only inside the game's content folder" : $"{uri.Scheme}: addresses are not streamed";
    }

    private static string NameOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Path.GetFileNameWithoutExtension(uri.AbsolutePath) : "stream";

    // On the transfer's thread: decode, then wait while the ring holds as much as it can ahead of the play position.
    private async ValueTask Receive(WavStreamDecoder decoder, ReadOnlyMemory<byte> chunk, CancellationToken cancel)
    {
        decoder.Feed(chunk.Span);
        if (decoder.Clip is not { } c) return;
        long room = c.bufferFrames - 2L * c.frequency;
        while (c.framesWritten - Interlocked.Read(ref _playedFrame) > room)
        {
            _waitingForRoom = true;
            await Task.Delay(50, cancel).ConfigureAwait(false);
        }
        _waitingForRoom = false;
    }

    private System.Collections.IEnumerator Load(WebRequest request, WavStreamDecoder decoder)
    {
        var op = request.SendWebRequest();
        while (!op.isDone)
        {
            if (request != _request) yield break;
            if (Stalled(request))
            {
                Stop();
                Fail($"no data for {stallSeconds:0.#} s");
                yield break;
            }
            StartWhenReady(decoder, false);
            yield return null;
        }
        if (request != _request) yield break;
        if (request.result != WebRequestResult.Success)
        {
            string why = request.bodyTooLarge ? $"the stream is over {maxBytes / (1024 * 1024)} MB" : request.error ?? "download failed";
            if (source != null) source!.Stop();
            isLoading = false;
            Fail(why);
            yield break;
        }
        try
        {
            decoder.Finish();
        }
        catch (InvalidDataException e)
        {
            isLoading = false;
            Fail(e.Message);
            yield break;
        }
        StartWhenReady(decoder, true);
    }

    private bool Stalled(WebRequest request)
    {
        long bytes = (long)request.downloadedBytes;
        bool satisfied = _waitingForRoom;
        if (bytes != _seenBytes || satisfied)
        {
            _seenBytes = bytes;
            _sinceProgress.Restart();
            return false;
        }
        return _sinceProgress.Elapsed.TotalSeconds > stallSeconds;
    }

    private void StartWhenReady(WavStreamDecoder decoder, bool ended)
    {
        if (decoder.Clip is not { } c || (source != null && ReferenceEquals(source!.clip, c))) return;
        if (!ended && c.length < startSeconds) return;
        source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source!.playOnAwake = false;
        source.loop = false;
        source.clip = c;
        source.volume = volume;
        source.Play();
        isLoading = false;
    }

    private void Fail(string why)
    {
        error = why;
        // The address may carry a token in its query: the log names the place only.
        string shown = url.Split('?')[0];
        Debug.LogWarning($"Stream {shown}: {why}");
    }

    protected internal override void Update()
    {
        if (source != null && ReferenceEquals(source!.clip, clip)) Interlocked.Exchange(ref _playedFrame, source.timeSamples);
    }

    protected internal override void OnDestroy() => Stop();
}
