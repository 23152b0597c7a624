using System.Collections.Concurrent;

namespace Storyloom.Cloud.Tests;

/// <summary>Collects cloud log lines while alive. Other tests run in parallel, so look for lines, never count them.</summary>
public sealed class LogCapture : IDisposable
{
    readonly ConcurrentQueue<(CloudLogLevel Level, string Text)> lines = new();
    public LogCapture() => CloudLog.Message += On;
    void On(CloudLogLevel level, string text) => lines.Enqueue((level, text));
    public IReadOnlyList<(CloudLogLevel Level, string Text)> Lines => lines.ToArray();
    public void Dispose() => CloudLog.Message -= On;
}
