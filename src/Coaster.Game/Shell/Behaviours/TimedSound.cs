using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// A sound that starts once <see cref="timer"/> seconds of game time have passed since the scene started, whenever
/// it is not already playing and <see cref="enterd"/> is false; the bell sets enterd when it rings, the ambience never.
/// </summary>
public abstract class TimedSound : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them
    public AudioSource? AudioFile;
    public float timer;
    public float StartTime;
    public bool enterd;
#pragma warning restore IDE1006

    /// <summary>True for a sound played once.</summary>
    protected abstract bool Once { get; }

    protected override void Start() => StartTime = Time.time;

    protected override void Update()
    {
        if (AudioFile == null || AudioFile!.isPlaying || Time.time - StartTime < timer || enterd) return;
        if (Once) enterd = true;
        AudioFile.Play();
    }
}
