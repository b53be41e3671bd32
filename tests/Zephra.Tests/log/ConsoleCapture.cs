/*
 * Subscribes to the static console event when built and unsubscribes in Dispose, so an instance
 * that is not disposed goes on recording. Writes, reads and clearing take the same lock on _lines.
 */
using Vessa;

namespace ZephraEngine.Tests.Log;

/// <summary>Records every engine console line (from any thread) while it lives.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly List<(ConsoleChannel Channel, string Line)> _lines = [];

    public ConsoleCapture() => EngineConsole.Logged += OnLogged;

    public IReadOnlyList<(ConsoleChannel Channel, string Line)> Lines
    {
        get
        {
            // Returns a copy, so callers can enumerate it while other threads log.
            lock (_lines)
                return [.. _lines];
        }
    }

    public IReadOnlyList<string> Texts => [.. Lines.Select(l => l.Line)];

    public void Clear()
    {
        lock (_lines)
            _lines.Clear();
    }

    public void Dispose() => EngineConsole.Logged -= OnLogged;

    private void OnLogged(ConsoleChannel channel, string line)
    {
        lock (_lines)
            _lines.Add((channel, line));
    }
}
