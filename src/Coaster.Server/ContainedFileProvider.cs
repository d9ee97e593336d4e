using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Coaster.Server;

/// <summary>
/// The content folder's files, and only those: a path is served when its real location, every link on the way resolved,
/// lies inside the folder. A link that leads outside, a path through a file ("a.json/") and anything else are not found.
/// </summary>
public sealed class ContainedFileProvider : IFileProvider
{
    private const int MaxLinks = 40;
    private readonly PhysicalFileProvider _inner;
    private readonly string _root;

    public ContainedFileProvider(string root)
    {
        _inner = new PhysicalFileProvider(root);
        _root = RealPath(Path.GetFullPath(root)) ?? Path.GetFullPath(root);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        if (subpath.EndsWith('/') || subpath.EndsWith('\\')) return new NotFoundFileInfo(subpath);
        var info = _inner.GetFileInfo(subpath);
        if (!info.Exists || info.IsDirectory || info.PhysicalPath == null) return new NotFoundFileInfo(subpath);
        var real = RealPath(info.PhysicalPath);
        return real != null && Inside(real) && File.Exists(real) ? info : new NotFoundFileInfo(subpath);
    }

    // Listings are never served; the static-file middleware asks only for files.
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private bool Inside(string path) =>
        path.StartsWith(_root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link along it resolved, or null when a link cannot be followed (a loop, a missing target).</summary>
    internal static string? RealPath(string path)
    {
        var pending = new Stack<string>(Path.GetFullPath(path).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        var current = Path.GetPathRoot(Path.GetFullPath(path)) ?? "/";
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is not { } target)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            // A link's target replaces it: an absolute one starts again from the root, a relative one from its folder.
            var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            foreach (var piece in resolved.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse()) pending.Push(piece);
            current = Path.IsPathRooted(target) ? Path.GetPathRoot(target) ?? "/" : "/";
        }
        return current;
    }
}
