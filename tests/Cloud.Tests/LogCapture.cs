using System.Collections.Concurrent;

namespace Storyloom.Cloud.Tests;

/// <summary>Collects cloud log lines while alive. Other tests run in parallel, so look for lines, never count them.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(CloudLogLevel Level, string Text)> _lines = new();
    public LogCapture() => CloudLog.Message += On;
    private void On(CloudLogLevel level, string text) => _lines.Enqueue((level, text));
    public IReadOnlyList<(CloudLogLevel Level, string Text)> Lines => _lines.ToArray();
    public void Dispose() => CloudLog.Message -= On;
}
