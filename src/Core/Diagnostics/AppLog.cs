namespace Matgo.Core;

/// <summary>The kinds of log message, as the engine's log knows them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// The process-wide log channel. Anything may write from any thread; listeners (the log file
/// manager, a console writer of the host, tests) subscribe to <see cref="MessageLogged"/>.
/// </summary>
public static class AppLog
{
    static AppLog() => ProcessState.Register(() => MessageLogged = null);

    /// <summary>Raised on the writing thread with (message, stack trace, kind).</summary>
    public static event Action<string, string, LogType>? MessageLogged;

    public static void Write(LogType type, string message, string stackTrace = "")
    {
        var handler = MessageLogged;
        if (handler == null)
            return;
        try
        {
            handler(message ?? string.Empty, stackTrace ?? string.Empty, type);
        }
        catch
        {
            // A broken listener must not take the writer down with it.
        }
    }

    public static void Info(string message) => Write(LogType.Log, message);
    public static void Warning(string message) => Write(LogType.Warning, message);
    public static void Error(string message) => Write(LogType.Error, message);

    public static void Exception(Exception e, string? context = null)
    {
        var message = context == null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(LogType.Exception, message, e.StackTrace ?? string.Empty);
    }
}
