using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>A shell scene started on its own (a test, <c>--scene</c>) makes the entry object the first scene would have left.</summary>
public static class ShellEntry
{
    /// <summary>The night blue behind the start road's and the exit's screens.</summary>
    public static readonly Color Background = new(0.06f, 0.08f, 0.13f);

    public static void Ensure()
    {
        if (QvApi.Instance != null) return;
        var root = new GameObject("[quorvex]");
        root.AddComponent<QvApi>().actionReady = ActionReady.Nothing;
        root.AddComponent<PushMessageHandler>();
    }
}
