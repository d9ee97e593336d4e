using System.Globalization;
using System.Text;

namespace Coaster.Engine;

/// <summary>
/// The engine's log on disk: every line with its time and level, appended to one file that is rotated
/// once it passes <see cref="MaxBytes"/>, keeping <see cref="Keep"/> older files, so it never grows without bound.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object _lock = new();
    private FileStream? _stream;
    private long _length;

    public string Path { get; }
    public long MaxBytes { get; }
    public int Keep { get; }

    public LogFile(string path, long maxBytes = 1 << 20, int keep = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Keep = keep;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Open();
    }

    /// <summary>The log file "logs/coaster.log" in the data folder.</summary>
    public static LogFile InDataFolder(string dataDir) => new(System.IO.Path.Combine(dataDir, "logs", "coaster.log"));

    /// <summary>As <see cref="InDataFolder"/>; nothing, and why, when the folder cannot hold it (the game then logs to the console only).</summary>
    public static LogFile? TryInDataFolder(string dataDir, out string? error)
    {
        try
        {
            error = null;
            return InDataFolder(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"no log file in {dataDir}: {e.Message}";
            return null;
        }
    }

    /// <summary>The file of the <paramref name="n"/>-th older generation (1 is the newest of them).</summary>
    public string OlderFile(int n) => System.IO.Path.ChangeExtension(Path, n.ToString(CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(Path));

    public void Write(LogEntry e)
    {
        var text = new StringBuilder()
            .Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(' ').Append(Level(e.Type)).Append(' ').Append(e.Message).Append('\n');
        if (e.Type == LogType.Exception && e.StackTrace.Length > 0) text.Append(e.StackTrace).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        lock (_lock)
        {
            if (_stream is null) return;
            try
            {
                if (_length > 0 && _length + bytes.Length > MaxBytes) Rotate();
                _stream.Write(bytes);
                _stream.Flush();
                _length += bytes.Length;
            }
            catch (IOException)
            {
                // A full disk or a removed folder stops the file, never the game.
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    public static string Level(LogType type) => type switch
    {
        LogType.Log => "debug",
        LogType.Warning => "warn",
        _ => "error",
    };

    private void Open()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        // Readable by the user alone, as the preferences beside it.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        _stream = new FileStream(Path, options);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        _stream!.Dispose();
        if (Keep == 0) File.Delete(Path);
        else
        {
            for (int n = Keep - 1; n >= 1; n--)
                if (File.Exists(OlderFile(n))) File.Move(OlderFile(n), OlderFile(n + 1), overwrite: true);
            File.Move(Path, OlderFile(1), overwrite: true);
        }
        Open();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
