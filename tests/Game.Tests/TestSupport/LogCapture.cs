/*
 * Records engine log messages from Start until Dispose by listening to the static
 * Log.MessageLogged event, so tests can check what was logged.
 */
using System.Collections.Concurrent;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.TestSupport;

/// <summary>Collects the engine log's messages while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    private LogCapture() => Log.MessageLogged += OnMessage;

    public static LogCapture Start() => new();

    /// <summary>
    /// A copy taken at each call; messages logged later don't appear in it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    private void OnMessage(LogLevel level, string text) => _lines.Enqueue((level, text));

    public void Dispose() => Log.MessageLogged -= OnMessage;
}
