using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>From <see cref="timer"/> seconds after the scene starts, plays its sound again each time it has ended (the ambience); enterd switches it off.</summary>
#pragma warning disable IDE1006 // named as the game's design names it
public sealed class audioTimeLoop : Behaviour
#pragma warning restore IDE1006
{
#pragma warning disable IDE1006
    public AudioSource? AudioFile;
    public float timer;
    public float StartTime;
    public bool enterd;
#pragma warning restore IDE1006

    protected override void Start() => StartTime = Time.time;

    protected override void Update()
    {
        if (AudioFile == null || AudioFile!.isPlaying || Time.time - StartTime < timer || enterd) return;
        AudioFile.Play();
    }
}
