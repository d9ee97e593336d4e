using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>A shell scene started on its own (a test, <c>--scene</c>) makes the entry object the first scene would have left.</summary>
public static class ShellEntry
{
    public static void Ensure()
    {
        if (QvApi.Instance == null) new GameObject("[quorvex]").AddComponent<QvApi>().actionReady = ActionReady.Nothing;
    }
}
