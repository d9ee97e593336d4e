namespace Coaster.Engine;

/// <summary>The ears of the scene; without one nothing is heard. The global volume and pause live here.</summary>
public sealed class AudioListener : Toggleable
{
    private static float _volume = 1f;

    public static float volume { get => _volume; set => _volume = Mathx.Clamp01(value); }
    public static bool pause { get; set; }

    [ResetOnNewProcess]
    private static void Reset()
    {
        _volume = 1f;
        pause = false;
    }
}
