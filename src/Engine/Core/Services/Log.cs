namespace Storyloom.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log: console output plus <see cref="MessageLogged"/> (raised on the logging thread).</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Every message, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Messages below this level are not written to the console (they still reach the event).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            lock (Gate)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(level switch
                {
                    LogLevel.Warning => "[warn] ",
                    LogLevel.Error => "[error] ",
                    _ => "[info] ",
                } + message);
            }
        }
        try
        {
            MessageLogged?.Invoke(level, message);
        }
        catch (Exception e)
        {
            if (ConsoleEnabled) Console.Error.WriteLine($"[error] log listener failed: {e.Message}");
        }
    }
}
