namespace Coaster.Engine;

/// <summary>The ears of the scene; without one nothing is heard. The global volume and pause live here.</summary>
public sealed class AudioListener : Toggleable
{
    private static float s_volume = 1f;

    public static float volume { get => s_volume; set => s_volume = Mathx.Clamp01(value); }
    public static bool pause { get; set; }

    [ResetOnNewProcess]
    private static void Reset()
    {
        s_volume = 1f;
        pause = false;
    }
}
