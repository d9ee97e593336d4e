namespace Coaster.Engine;

/// <summary>
/// Listens to what an audio source plays and raises a beat, with a volume 0..1, where the sound's energy
/// jumps well above its last second's average. It reads the frames the source has played since the last
/// frame, in windows of 10 ms, so a beat is found in the frame its sound was played in.
/// </summary>
public sealed class BeatDetector : Behaviour
{
    /// <summary>How far above the last second's average energy a window must be to be a beat.</summary>
    public const float Threshold = 1.5f;
    /// <summary>Below this mean square (about -40 dB) nothing counts as a beat, so hiss and fades stay quiet.</summary>
    public const float Floor = 1e-4f;
    private const int HistoryWindows = 100;

    private readonly float[] _history = new float[HistoryWindows];
    private float[] _window = Array.Empty<float>();
    private int _historyCount, _historyAt;
    private float _historySum;
    private long _nextFrame;
    private long _lastBeatFrame = long.MinValue;
    private AudioClip? _clip;

    /// <summary>The source listened to; its own object's when left unset.</summary>
    public AudioSource? source { get; set; }
    /// <summary>Two beats are at least this many seconds apart.</summary>
    public float minBeatInterval { get; set; } = 0.2f;
    /// <summary>Seconds into the clip of the last beat found.</summary>
    public double lastBeatTime { get; private set; } = -1;
    public int beatCount { get; private set; }

    /// <summary>Raised on each beat with its volume: the loudest sample of its first window, 0..1.</summary>
    public event Action<float>? onBeat;

    protected internal override void Update()
    {
        var src = source ??= GetComponent<AudioSource>();
        if (src == null || src!.clip is not { } clip || !src.isPlaying) return;
        Analyse(clip, src.timeSamples);
    }

    /// <summary>Reads <paramref name="clip"/> from where the last call ended up to <paramref name="playedTo"/> (a frame index).</summary>
    public void Analyse(AudioClip clip, long playedTo)
    {
        int size = Math.Max(1, clip.frequency / 100);
        if (!ReferenceEquals(clip, _clip) || playedTo < _nextFrame)
        {
            // A new clip, a restart or a loop: the history belongs to other sound.
            _clip = clip;
            _nextFrame = playedTo;
            _historyCount = _historyAt = 0;
            _historySum = 0;
            _lastBeatFrame = long.MinValue;
            return;
        }
        // After a long pause only the last second is worth reading.
        _nextFrame = Math.Max(_nextFrame, playedTo - clip.frequency);
        if (_window.Length < size * clip.channels) _window = new float[size * clip.channels];
        while (_nextFrame + size <= playedTo)
        {
            int got = clip.GetFrames(_nextFrame, _window.AsSpan(0, size * clip.channels));
            if (got < size) { _nextFrame += size; continue; }
            Window(clip, _window.AsSpan(0, size * clip.channels));
            _nextFrame += size;
        }
    }

    private void Window(AudioClip clip, ReadOnlySpan<float> samples)
    {
        float sum = 0, peak = 0;
        foreach (float s in samples)
        {
            sum += s * s;
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        float energy = sum / samples.Length;
        float average = _historyCount > 0 ? _historySum / _historyCount : 0;
        bool spaced = _lastBeatFrame == long.MinValue || _nextFrame - _lastBeatFrame >= minBeatInterval * clip.frequency;
        if (energy > Floor && energy > Threshold * average && spaced)
        {
            _lastBeatFrame = _nextFrame;
            lastBeatTime = (double)_nextFrame / clip.frequency;
            beatCount++;
            onBeat?.Invoke(Math.Clamp(peak, 0f, 1f));
        }
        if (_historyCount == HistoryWindows) _historySum -= _history[_historyAt];
        else _historyCount++;
        _history[_historyAt] = energy;
        _historySum += energy;
        _historyAt = (_historyAt + 1) % HistoryWindows;
    }
}
