namespace Matgo.Engine;

public enum EngineLogLevel { Info, Warning, Error }

/// <summary>
/// Where the engine reports what it recovered from (a callback that threw, a bad call). The core
/// library routes it into its own log; by default warnings and errors go to standard error.
/// </summary>
public static class EngineLog
{
    /// <summary>Receives every message; replaces the default writer when set.</summary>
    public static Action<EngineLogLevel, string>? Sink { get; set; }

    public static void Info(string message) => Write(EngineLogLevel.Info, message);
    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);
    public static void Error(string message) => Write(EngineLogLevel.Error, message);
    public static void Error(Exception exception, string context) => Write(EngineLogLevel.Error, $"{context}: {exception}");

    private static void Write(EngineLogLevel level, string message)
    {
        var sink = Sink;
        if (sink is not null) { sink(level, message); return; }
        if (level != EngineLogLevel.Info) Console.Error.WriteLine($"[engine {level}] {message}");
    }
}
