namespace Coaster.Engine;

/// <summary>Screenshots: the window host writes the next drawn frame to the asked file (PNG).</summary>
public static class ScreenCapture
{
    private static string? _pending;

    public static void CaptureScreenshot(string filename)
    {
        if (string.IsNullOrWhiteSpace(filename)) return;
        // Relative names land in the data folder, as a phone app's would.
        _pending = Path.IsPathRooted(filename) ? filename : Path.Combine(Application.persistentDataPath, filename);
    }

    /// <summary>The host takes the pending file name (once).</summary>
    public static string? TakePending()
    {
        var p = _pending;
        _pending = null;
        return p;
    }

    [ResetOnNewProcess]
    private static void Reset() => _pending = null;
}
