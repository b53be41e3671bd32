using Vessa;

namespace ZephraEngine;

/// <summary>
/// The last lines of the log, oldest first: the log writer's lines at their levels, and the engine console's
/// own lines (errors at <see cref="ELogLevel.ERROR"/>, warnings at <see cref="ELogLevel.WARNING"/>, plain
/// lines at <see cref="ELogLevel.INFO"/>). A log writer line that also reaches the console is kept once.
/// Lines come from any thread; readers on the main thread copy them out.
/// </summary>
public sealed class LogTail : IDisposable
{
    public const int DefaultCapacity = 200;

    private readonly object _lock = new();
    private readonly LogTailEntry[] _ring;
    private int _start;
    private int _count;
    private long _version;
    private bool _attached;

    public LogTail(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ring = new LogTailEntry[capacity];
    }

    /// <summary>Changes with every line added; a reader redraws when it differs from the one it saw.</summary>
    public long Version
    {
        get
        {
            lock (_lock)
                return _version;
        }
    }

    public int Count
    {
        get
        {
            lock (_lock)
                return _count;
        }
    }

    /// <summary>Starts listening to the log writer and the engine's console.</summary>
    public void Attach()
    {
        if (_attached)
            return;
        _attached = true;
        LogWrapper.LineWritten += OnLogWriterLine;
        EngineConsole.Logged += OnConsoleLine;
    }

    public void Dispose()
    {
        if (!_attached)
            return;
        _attached = false;
        LogWrapper.LineWritten -= OnLogWriterLine;
        EngineConsole.Logged -= OnConsoleLine;
    }

    public void Add(ELogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_lock)
        {
            var end = (_start + _count) % _ring.Length;
            _ring[end] = new LogTailEntry(level, text);
            if (_count < _ring.Length)
                _count++;
            else
                _start = (_start + 1) % _ring.Length;
            _version++;
        }
    }

    /// <summary>Replaces the contents of <paramref name="into"/> with the newest <paramref name="count"/> lines, oldest first.</summary>
    public void CopyLast(int count, List<LogTailEntry> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        lock (_lock)
        {
            var take = Math.Clamp(count, 0, _count);
            for (var i = _count - take; i < _count; i++)
                into.Add(_ring[(_start + i) % _ring.Length]);
        }
    }

    private void OnLogWriterLine(ELogLevel level, string text) => Add(level, text);

    private void OnConsoleLine(ConsoleChannel channel, string text)
    {
        if (LogWrapper.IsSendingToConsole(text))
            return;
        Add(channel switch
        {
            ConsoleChannel.Error => ELogLevel.ERROR,
            ConsoleChannel.Warning => ELogLevel.WARNING,
            _ => ELogLevel.INFO,
        }, text);
    }
}
