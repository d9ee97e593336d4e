using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Shell.DevTools;

/// <summary>What the dev-tools buttons log: one line of each level, or a burst of lines to load the log view.</summary>
public sealed class DevToolsButtons : Behaviour
{
    public const int BurstLines = 1000;

    private int _bursts;

    public void LogInfo() => Debug.Log("Information: the log view shows this line.\n");
    public void LogWarning() => Debug.LogWarning("Warning: a warning reaches the log view too.\n");
    public void LogError() => Debug.LogError("Error: so does an error (this one is only a test).\n");

    public void LogBurst()
    {
        _bursts++;
        for (int i = 1; i <= BurstLines; i++)
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Burst {0}, line {1} of {2}\n", _bursts, i, BurstLines));
    }
}
