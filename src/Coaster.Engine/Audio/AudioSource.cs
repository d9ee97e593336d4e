namespace Coaster.Engine;

/// <summary>Plays a clip: play, stop, loop, mute, volume. Its play position advances with real time; the host makes it heard.</summary>
public sealed class AudioSource : Toggleable
{
    [NonSerialized] private bool _playing;
    [NonSerialized] internal int _playCount;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool playOnAwake { get; set; } = true;
    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    public bool isPlaying => _playing && isActiveAndEnabled;
    /// <summary>The frame the play position is at.</summary>
    public long timeSamples => clip is null ? 0 : (long)((double)time * clip.frequency);

    public void Play()
    {
        if (clip is null) return;
        time = 0;
        _playing = true;
        _playCount++;
    }

    public void Stop()
    {
        _playing = false;
        time = 0;
    }

    public void Pause() => _playing = false;
    public void UnPause() { if (clip is not null) _playing = true; }

    public void PlayOneShot(AudioClip c) { clip = c; Play(); }

    internal void Advance(float dt)
    {
        if (!_playing || clip is null) return;
        time += dt * pitch;
        if (time < clip.length) return;
        // A stream that has not arrived yet waits at its decoded end instead of ending.
        if (clip.isStream && !clip.streamEnded) { time = clip.length; return; }
        if (loop && clip.length > 0) time %= clip.length;
        else { _playing = false; time = 0; }
    }

    internal override void InternalAwake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    internal override void InternalEnable() => AudioSystem.Current.Sources.Add(this);
    internal override void InternalDisable() => AudioSystem.CurrentOrNull?.Sources.Remove(this);
}
