using System.Diagnostics;

namespace Vessa.Video;

/// <summary>
/// One ffmpeg child process that decodes into its output pipe, read by a thread of its own. Keeps the last
/// line of its error stream, so that a failed run says why, and ends the child on <see cref="Dispose"/> and
/// at the end of the program.
/// </summary>
internal abstract class FfmpegChild : IDisposable
{
    private readonly object _lock = new();
    private string? _lastErrorLine;
    private bool _exited;
    private bool _disposed;
    private volatile bool _ended;
    private volatile string? _error;

    protected FfmpegChild(Process process)
    {
        Process = process;
        ProcessId = process.Id;
    }

    public int ProcessId { get; }

    /// <summary>True once the whole output has been read and the child has ended (by itself or by <see cref="Dispose"/>).</summary>
    public bool HasEnded => _ended;

    /// <summary>Why decoding failed, once it has; null while it runs and after a clean end.</summary>
    public string? Error => _error;

    protected Process Process { get; }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            if (!_exited)
                FfmpegProcess.Kill(Process);
        }
        OnDisposed();
        FfmpegProcess.Untrack(this);
    }

    /// <summary>Lets go of a reader that may be waiting for room.</summary>
    protected abstract void OnDisposed();

    /// <summary>Drains the error stream, tracks the child for the end of the program and starts the reader.</summary>
    protected void Begin(string threadName, ThreadStart read)
    {
        Process.ErrorDataReceived += (_, e) => NoteError(e.Data);
        Process.BeginErrorReadLine();
        FfmpegProcess.Track(this);
        new Thread(read) { IsBackground = true, Name = threadName + " " + Process.Id }.Start();
    }

    /// <summary>Called by the reader once the output has ended or failed.</summary>
    protected void Finish()
    {
        // The output has ended, so the child is on its way out; this also waits for the rest of its errors.
        Process.WaitForExit();
        lock (_lock)
        {
            _exited = true;
            if (!_disposed && Process.ExitCode != 0)
                _error = _lastErrorLine is { } line ? "ffmpeg: " + line : $"ffmpeg exited with code {Process.ExitCode}";
        }
        Process.Dispose();
        _ended = true;
        FfmpegProcess.Untrack(this);
    }

    protected void NoteError(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (_lock)
            _lastErrorLine = line.Trim();
    }
}
