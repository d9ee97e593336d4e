namespace Coaster.Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>One logged line with its level and, for exceptions, the stack trace.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);

/// <summary>
/// The engine log: every message goes to the host's sink and raises a notice. A message that a notice's handler
/// logs is written like any other but raises no notice of its own, so a handler that logs cannot recurse.
/// </summary>
internal sealed class LogSystem
{
    [ThreadStatic] private static int _notifying;
    private readonly object _lock = new();
    public Action<LogEntry>? Sink;
    public event Action<string, string, LogType>? MessageReceived;
    public List<LogEntry>? Capture;

    public void Write(LogType type, string message, string stack = "")
    {
        var entry = new LogEntry(type, message, stack);
        lock (_lock)
        {
            Capture?.Add(entry);
        }
        Sink?.Invoke(entry);
        if (_notifying > 0 || MessageReceived is not { } notice) return;
        _notifying++;
        try
        {
            notice(message, stack, type);
        }
        finally
        {
            _notifying--;
        }
    }
}

/// <summary>Information, warnings and errors, as every subsystem logs them.</summary>
public static class Debug
{
    private static LogSystem? LogOrNull => Engine.CurrentOrNull?.Log;

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogException(Exception e)
    {
        var log = LogOrNull;
        if (log is null) { Console.Error.WriteLine(e); return; }
        log.Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
    }

    public static void Assert(bool condition, string message = "Assertion failed")
    {
        if (!condition) Write(LogType.Assert, message);
    }

    private static void Write(LogType type, object? message)
    {
        string text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        var log = LogOrNull;
        if (log is null) { Console.Error.WriteLine(text); return; }
        log.Write(type, text);
    }
}

/// <summary>Notice of every logged message (the on-device log view listens here).</summary>
public static class LogNotices
{
    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => Engine.Current.Log.MessageReceived += value;
        remove => Engine.Current.Log.MessageReceived -= value;
    }
}
