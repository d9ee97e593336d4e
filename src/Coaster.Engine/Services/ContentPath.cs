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

    /// <summary>
    /// Whether <paramref name="path"/> names something inside <paramref name="root"/> once every link
    /// on the way is followed: "..", another absolute place or a link pointing out all fail.
    /// </summary>
    public static bool IsInside(string root, string path)
    {
        string realRoot = Real(Path.GetFullPath(root)).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string real = Real(Path.GetFullPath(path));
        return real.StartsWith(realRoot, StringComparison.Ordinal);
    }

    /// <summary>The path with each link along it replaced by what it points at.</summary>
    private static string Real(string full)
    {
        var rootPart = Path.GetPathRoot(full) ?? "/";
        string current = rootPart;
        foreach (var part in full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            for (int hops = 0; hops < 40; hops++)
            {
                FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
                if (info.LinkTarget is not { } target) break;
                current = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(current) ?? rootPart, target));
            }
        }
        return current;
    }
}
