namespace Calmora.Platform;

/// <summary>
/// The engine's log. Messages go to standard error by default; tests and tools swap the sink
/// to collect them.
/// </summary>
public static class Log
{
    private static Action<LogLevel, string> sink = WriteToStandardError;

    public static Action<LogLevel, string> Sink
    {
        get => sink;
        set => sink = value ?? WriteToStandardError;
    }

    public static void Info(string message) => sink(LogLevel.Info, message);

    public static void Warning(string message) => sink(LogLevel.Warning, message);

    public static void Error(string message) => sink(LogLevel.Error, message);

    private static void WriteToStandardError(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        Console.Error.WriteLine($"calmora: {level.ToString().ToLowerInvariant()}: {message}");
    }
}
