namespace RagBrawl.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's diagnostic output. Hosts and tests may replace the sink.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Receives every line; the default writes to standard error.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToStandardError;

    /// <summary>Lines below this level are dropped before they reach the sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (Gate) Sink(level, message);
    }

    public static void WriteToStandardError(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        Console.Error.WriteLine(prefix + message);
    }
}
