namespace Coaster.Engine;

/// <summary>
/// Decoded sound: interleaved float samples, channel count and rate. Made from WAV, OGG or MP3 bytes, or
/// as a stream that a decoder fills while it plays (then only the last seconds are kept, in a ring).
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _samples;
    private readonly object _lock = new();
    private long _framesWritten;
    private volatile bool _ended;

    private AudioClip(string name, float[] samples, int channels, int frequency, bool stream)
    {
        this.name = name;
        _samples = samples;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        isStream = stream;
        _ended = !stream;
        _framesWritten = stream ? 0 : samples.Length / this.channels;
    }

    /// <summary>The whole sound; empty for a stream, whose samples are read with <see cref="GetFrames"/>.</summary>
    public float[] samples => isStream ? Array.Empty<float>() : _samples;
    public int channels { get; }
    public int frequency { get; }
    /// <summary>True when a decoder fills the clip as it plays.</summary>
    public bool isStream { get; }
    /// <summary>False while a stream may still grow.</summary>
    public bool streamEnded => _ended;
    /// <summary>Frames decoded so far (all of them for a whole clip).</summary>
    public long framesWritten => Interlocked.Read(ref _framesWritten);
    public int sampleCount => (int)Math.Min(int.MaxValue, framesWritten);
    /// <summary>Seconds of sound decoded so far.</summary>
    public float length => (float)((double)framesWritten / frequency);
    /// <summary>How many frames a stream's ring holds.</summary>
    public int bufferFrames => _samples.Length / channels;

    public static AudioClip Create(string name, float[] samples, int channels, int frequency) => new(name, samples, channels, frequency, false);

    /// <summary>An empty stream keeping the last <paramref name="bufferSeconds"/> of what its decoder appends.</summary>
    public static AudioClip CreateStream(string name, int channels, int frequency, float bufferSeconds)
    {
        int ch = Math.Max(1, channels);
        int frames = Math.Max(1, (int)(Math.Max(1, frequency) * bufferSeconds));
        return new AudioClip(name, new float[frames * ch], ch, frequency, true);
    }

    /// <summary>Adds interleaved samples to a stream (from any thread); the oldest fall out of the ring.</summary>
    public void Append(ReadOnlySpan<float> interleaved)
    {
        if (!isStream) throw new InvalidOperationException("only a stream clip grows");
        int frames = interleaved.Length / channels;
        lock (_lock)
        {
            int ring = _samples.Length;
            long at = _framesWritten * channels;
            for (int i = 0; i < frames * channels; i++) _samples[(int)((at + i) % ring)] = interleaved[i];
            Interlocked.Add(ref _framesWritten, frames);
        }
    }

    /// <summary>Marks a stream complete: playing past its last frame then ends the sound.</summary>
    public void EndStream() => _ended = true;

    /// <summary>
    /// Copies interleaved frames from <paramref name="startFrame"/> on into <paramref name="dest"/>; answers how
    /// many frames were copied (fewer near the decoded end, none for frames a stream's ring no longer holds).
    /// </summary>
    public int GetFrames(long startFrame, Span<float> dest)
    {
        lock (_lock)
        {
            long written = _framesWritten;
            long oldest = isStream ? Math.Max(0, written - bufferFrames) : 0;
            if (startFrame < oldest || startFrame >= written) return 0;
            int frames = (int)Math.Min(dest.Length / channels, written - startFrame);
            if (!isStream)
            {
                _samples.AsSpan((int)(startFrame * channels), frames * channels).CopyTo(dest);
                return frames;
            }
            int ring = _samples.Length;
            int from = (int)(startFrame * channels % ring);
            int first = Math.Min(frames * channels, ring - from);
            _samples.AsSpan(from, first).CopyTo(dest);
            _samples.AsSpan(0, frames * channels - first).CopyTo(dest[first..]);
            return frames;
        }
    }

    /// <summary>Decodes by content (RIFF/WAVE, Ogg Vorbis, else MP3); null when the bytes are none of them.</summary>
    public static AudioClip? FromBytes(string name, byte[] data)
    {
        try
        {
            if (data.Length >= 12 && data[0] == 'R' && data[1] == 'I' && data[2] == 'F' && data[3] == 'F') return AudioDecoders.Wav(name, data);
            if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S') return AudioDecoders.Ogg(name, data);
            return AudioDecoders.Mp3(name, data);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or NotSupportedException)
        {
            Debug.LogWarning($"Could not decode sound {name}: {e.Message}");
            return null;
        }
    }
}
