namespace Coaster.Engine;

/// <summary>Where sound goes: the window host's device. Without one (headless, no device) the game is silent.</summary>
public interface IAudioOutput
{
    /// <summary>Called once per frame with every enabled source and the listener's state.</summary>
    void Update(IReadOnlyList<AudioSource> sources, bool hasListener, float globalVolume);
    void Shutdown();
}
