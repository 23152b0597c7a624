namespace Storyloom.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log: console output, <see cref="MessageLogged"/> at once on the logging thread, and
/// <see cref="MessageLoggedOnMainThread"/> on the main thread (messages from workers arrive at the start of the next frame).
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();

    /// <summary>Every message, at once, on the thread that logged it (handlers must be thread-safe).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Every message, on the main thread (safe for game code and screens).</summary>
    public static event Action<LogLevel, string>? MessageLoggedOnMainThread;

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
            lock (s_gate)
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
        Notify(MessageLogged, level, message);
        if (MessageLoggedOnMainThread is null) return;
        if (MainThread.IsMainThread) Notify(MessageLoggedOnMainThread, level, message);
        else MainThread.Post(() => Notify(MessageLoggedOnMainThread, level, message));
    }

    private static void Notify(Action<LogLevel, string>? handlers, LogLevel level, string message)
    {
        if (handlers is null) return;
        try
        {
            handlers(level, message);
        }
        catch (Exception e)
        {
            // Not through Write: a failing listener must not log itself into a loop.
            if (ConsoleEnabled) Console.Error.WriteLine($"[error] log listener failed: {e.Message}");
        }
    }

    /// <summary>Drops main-thread listeners (game objects' handlers); the threaded ones (test captures) stay.</summary>
    internal static void Reset() => MessageLoggedOnMainThread = null;
}
