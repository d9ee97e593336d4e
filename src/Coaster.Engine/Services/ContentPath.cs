namespace Coaster.Engine;

/// <summary>Names that come from data must stay inside their folder.</summary>
public static class ContentPath
{
    /// <summary>False for rooted names, "..", back-slashes, drive letters and empty names.</summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return false;
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/'))
            if (part == "..") return false;
        return true;
    }

    /// <summary>The full path of a safe name under a root folder; null when the name is not safe.</summary>
    public static string? Combine(string root, string name)
    {
        if (!IsSafe(name)) return null;
        string full = Path.GetFullPath(Path.Combine(root, name));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }
}
