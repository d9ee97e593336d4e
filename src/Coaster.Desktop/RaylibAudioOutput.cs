/*
 * Matches the engine's audio sources to raylib sounds on every Update. An ordinary clip is
 * converted to 16-bit PCM once and kept as a loaded sound per source, while a stream clip goes
 * through Feed, which tops up a small device buffer with whatever has been decoded. Both paths
 * compare the source's play count with the one they last acted on to notice a new play request.
 * TryOpen must succeed before anything else here runs, and Shutdown releases every sound and
 * stream before closing the device.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>Makes the engine's audio sources heard through the window library's audio device.</summary>
internal sealed unsafe class RaylibAudioOutput : E.IAudioOutput
{
    /// <summary>
    /// Keyed by object identity, so an entry can still be found and unloaded after its source is
    /// destroyed, whatever equality the source type defines.
    /// </summary>
    private readonly Dictionary<E.AudioSource, (E.AudioClip clip, int playCount, Sound sound)> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<E.AudioSource, StreamFeed> _streams = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch space shared by all feeds; both arrays grow together, so checking the length of one
    /// is enough.
    /// </summary>
    private short[] _feedBuffer = Array.Empty<short>();
    private float[] _feedFloats = Array.Empty<float>();

    /// <summary>A stream clip reaches the device through a streaming buffer fed from the decoded ring, a piece at a time.</summary>
    private sealed class StreamFeed(E.AudioClip clip, AudioStream stream, int playCount)
    {
        public readonly E.AudioClip Clip = clip;
        public readonly AudioStream Stream = stream;
        public readonly int PlayCount = playCount;
        /// <summary>
        /// Next clip frame to hand to the device; -1 means no position has been taken from the
        /// source yet.
        /// </summary>
        public long Fed = -1;
    }

    private const int StreamPieceFrames = 4096;

    private RaylibAudioOutput() { }

    /// <summary>The device's output, or null (with one warning) when there is no audio device.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        // The sound library and the system's sound layer report a missing device line by line; the game says it once.
        QuietSystemSoundErrors();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(DesktopHost.TraceLevel);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        E.Debug.LogWarning(NoDevice);
        return null;
    }

    public const string NoDevice = "audio: no device, running silent";

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's error handler is variadic; the arguments past the format are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    /// <summary>
    /// Has to run before the device is opened, since ALSA prints its complaints while being probed.
    /// The handler is a static unmanaged function, so there is no delegate to keep alive.
    /// </summary>
    private static void QuietSystemSoundErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreSoundError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing of it to quieten.
        }
    }

    public void Update(IReadOnlyList<E.AudioSource> sources, bool hasListener, float globalVolume)
    {
        foreach (var src in sources)
        {
            var clip = src.clip;
            if (clip is null) continue;
            if (clip.isStream)
            {
                Feed(src, clip, hasListener, globalVolume);
                continue;
            }
            bool known = _playing.TryGetValue(src, out var entry);
            // A source given another clip drops its old sound here and, if playing, loads the new
            // one below.
            if (known && !ReferenceEquals(entry.clip, clip)) { Raylib.UnloadSound(entry.sound); _playing.Remove(src); known = false; }
            if (!src.isPlaying)
            {
                if (known && Raylib.IsSoundPlaying(entry.sound)) Raylib.StopSound(entry.sound);
                continue;
            }
            // The -1 differs from the source's play count, which makes the next line start the
            // freshly loaded sound.
            if (!known) { entry = (clip, -1, Load(clip)); }
            // A finished one-shot stays silent because its count still matches; a looping source
            // is restarted once its sound has run out.
            if (entry.playCount != src._playCount || (src.loop && !Raylib.IsSoundPlaying(entry.sound))) Raylib.PlaySound(entry.sound);
            // Muting only zeroes the volume, so playback keeps advancing. A volume of 1.5 with a
            // global volume of 0.5 gives 0.5.
            Raylib.SetSoundVolume(entry.sound, src.mute || !hasListener ? 0f : Math.Clamp(src.volume, 0f, 1f) * globalVolume);
            Raylib.SetSoundPitch(entry.sound, src.pitch);
            _playing[src] = (clip, src._playCount, entry.sound);
        }
        // The keys are copied to a list first because the loop removes entries.
        foreach (var gone in _playing.Keys.Where(s => !E.EngineObject.IsAlive(s) || !sources.Contains(s)).ToList())
        {
            Raylib.UnloadSound(_playing[gone].sound);
            _playing.Remove(gone);
        }
        // The clip check also catches sources whose clip became null or an ordinary one, which
        // Feed is not called for.
        foreach (var gone in _streams.Keys.Where(s => !E.EngineObject.IsAlive(s) || !sources.Contains(s) || !ReferenceEquals(s.clip, _streams[s].Clip)).ToList())
        {
            Raylib.UnloadAudioStream(_streams[gone].Stream);
            _streams.Remove(gone);
        }
    }

    private void Feed(E.AudioSource src, E.AudioClip clip, bool hasListener, float globalVolume)
    {
        // A new play request discards the stream along with the audio still queued in it, so the
        // replacement starts from the source's current position.
        if (_streams.TryGetValue(src, out var feed) && (!ReferenceEquals(feed.Clip, clip) || feed.PlayCount != src._playCount))
        {
            Raylib.UnloadAudioStream(feed.Stream);
            _streams.Remove(src);
            feed = null;
        }
        if (!src.isPlaying)
        {
            if (feed is not null && Raylib.IsAudioStreamPlaying(feed.Stream)) Raylib.StopAudioStream(feed.Stream);
            return;
        }
        if (feed is null)
        {
            // Applies to streams created afterwards, so it must precede the load; its size matches
            // the pieces pushed below.
            Raylib.SetAudioStreamBufferSizeDefault(StreamPieceFrames);
            feed = new StreamFeed(clip, Raylib.LoadAudioStream((uint)clip.frequency, 16, (uint)clip.channels), src._playCount);
            _streams[src] = feed;
            Raylib.PlayAudioStream(feed.Stream);
        }
        if (feed.Fed < 0) feed.Fed = src.timeSamples;
        int floats = StreamPieceFrames * clip.channels;
        if (_feedBuffer.Length < floats) { _feedBuffer = new short[floats]; _feedFloats = new float[floats]; }
        while (Raylib.IsAudioStreamProcessed(feed.Stream))
        {
            // What has not arrived yet is silence, and is fed again once it has.
            int got = clip.GetFrames(feed.Fed, _feedFloats.AsSpan(0, floats));
            // With stereo and 1000 frames received, the first 2000 of 8192 values carry sound and
            // the rest are zero.
            for (int i = 0; i < floats; i++)
                _feedBuffer[i] = i < got * clip.channels ? (short)Math.Clamp((int)(_feedFloats[i] * 32767f), short.MinValue, short.MaxValue) : (short)0;
            // Advances by the frames received, not the piece size, so the padded part is requested
            // again next time.
            feed.Fed += got;
            fixed (short* p = _feedBuffer) Raylib.UpdateAudioStream(feed.Stream, p, StreamPieceFrames);
            // Nothing decoded yet: one silent piece is enough, and the next Update tries again.
            if (got == 0) break;
        }
        Raylib.SetAudioStreamVolume(feed.Stream, src.mute || !hasListener ? 0f : Math.Clamp(src.volume, 0f, 1f) * globalVolume);
    }

    private static Sound Load(E.AudioClip clip)
    {
        var pcm = new short[clip.samples.Length];
        // Clamped before narrowing, as a sample of 1.5 becomes 49150, which would wrap to a
        // negative short.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.samples[i] * 32767f), short.MinValue, short.MaxValue);
        // The array is pinned only inside this block; raylib copies the samples into its own
        // buffer before returning.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.sampleCount, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Shutdown()
    {
        foreach (var e in _playing.Values) Raylib.UnloadSound(e.sound);
        _playing.Clear();
        foreach (var f in _streams.Values) Raylib.UnloadAudioStream(f.Stream);
        _streams.Clear();
        Raylib.CloseAudioDevice();
    }
}
