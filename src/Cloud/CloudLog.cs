namespace Storyloom.Cloud;

public enum CloudLogLevel { Info, Warning, Error }

/// <summary>
/// The cloud layer's only log output. The game forwards <see cref="Message"/> to its own log.
/// Messages never carry user ids or tokens.
/// </summary>
public static class CloudLog
{
    public static event Action<CloudLogLevel, string>? Message;

    internal static void Info(string text) => Write(CloudLogLevel.Info, text);
    internal static void Warning(string text) => Write(CloudLogLevel.Warning, text);
    internal static void Error(string text) => Write(CloudLogLevel.Error, text);

    private static void Write(CloudLogLevel level, string text)
    {
        var handlers = Message;
        if (handlers == null) return;
        foreach (Action<CloudLogLevel, string> h in handlers.GetInvocationList())
        {
            try { h(level, "[cloud] " + text); }
            catch (Exception) { /* a failing log sink must not break a request */ }
        }
    }
}
