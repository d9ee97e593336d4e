using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Plays its sound once, <see cref="timer"/> seconds of game time after the scene starts (the station bell).</summary>
#pragma warning disable IDE1006 // named as the game's design names it
public sealed class audioTimer : Behaviour
#pragma warning restore IDE1006
{
#pragma warning disable IDE1006
    public AudioSource? AudioFile;
    public float timer = 4.5f;
    public float StartTime;
    public bool enterd;
#pragma warning restore IDE1006

    protected override void Start() => StartTime = Time.time;

    protected override void Update()
    {
        if (AudioFile == null || AudioFile!.isPlaying || Time.time - StartTime < timer || enterd) return;
        enterd = true;
        AudioFile.Play();
    }
}
