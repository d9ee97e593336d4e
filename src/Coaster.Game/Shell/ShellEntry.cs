using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Game.Shell;

/// <summary>A shell scene started on its own (a test, <c>--scene</c>) makes the entry object the first scene would have left.</summary>
public static class ShellEntry
{
    /// <summary>The night blue behind the start road's and the exit's screens.</summary>
    public static readonly Color Background = new(0.06f, 0.08f, 0.13f);

    public static void Ensure()
    {
        if (QvApi.Instance != null) return;
        StandaloneEntry.Ensure();
        // The entry object is made but not yet awake while a scene builds.
        var entry = EngineObject.FindObjectOfType<QvApi>();
        if (entry != null && entry.GetComponent<PushMessageHandler>() == null) entry.gameObject.AddComponent<PushMessageHandler>();
    }
}
