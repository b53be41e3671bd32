using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vessa.Video;

/// <summary>
/// Decodes a file through an ffmpeg child process that writes raw RGBA frames to its output. A reader
/// thread drains the pipe into a few pooled frame buffers, so ffmpeg runs ahead of the picture by that many
/// frames and then waits; its error stream is drained as well. The main thread takes frames in order and
/// hands the buffers back. Disposing ends the child at once; so does the end of the program.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int PoolSize = 6;

    private readonly Process _process;
    private readonly int _frameBytes;
    private readonly BlockingCollection<byte[]> _free = new(new ConcurrentQueue<byte[]>());
    private readonly ConcurrentQueue<VideoFrame> _ready = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _lock = new();
    private string? _lastErrorLine;
    private bool _exited;
    private bool _disposed;
    private volatile bool _ended;
    private volatile string? _error;

    private VideoDecoder(Process process, int frameBytes)
    {
        _process = process;
        _frameBytes = frameBytes;
        ProcessId = process.Id;
        for (var i = 0; i < PoolSize; i++)
            _free.Add(new byte[frameBytes]);
    }

    /// <summary>Starts decoding <paramref name="path"/>, measured as <paramref name="info"/>, with the ffmpeg at <paramref name="program"/>.</summary>
    public static VideoDecoder Start(string program, string path, VideoInfo info)
    {
        var process = FfmpegProcess.Start(program,
        [
            "-nostdin", "-v", "error", "-noautorotate", "-i", FfmpegProcess.FileInput(path),
            "-map", "0:v:0", "-an", "-sn", "-dn",
            // A constant rate at the measured one: frame n is the picture at n / rate seconds.
            "-r", info.FrameRateText, "-f", "rawvideo", "-pix_fmt", "rgba", "-",
        ]);
        var decoder = new VideoDecoder(process, info.FrameBytes);
        process.ErrorDataReceived += (_, e) => decoder.NoteError(e.Data);
        process.BeginErrorReadLine();
        FfmpegProcess.Track(decoder);
        new Thread(decoder.ReadFrames) { IsBackground = true, Name = "Video decoder " + process.Id }.Start();
        return decoder;
    }

    public int ProcessId { get; }

    /// <summary>True once every frame has been read and the child has ended (by itself or by <see cref="Dispose"/>).</summary>
    public bool HasEnded => _ended;

    /// <summary>Why decoding failed, once it has; null while it runs and after a clean end.</summary>
    public string? Error => _error;

    /// <summary>The next decoded frame, left in the queue.</summary>
    public bool TryPeek(out VideoFrame frame) => _ready.TryPeek(out frame);

    /// <summary>Takes the next decoded frame; its buffer goes back through <see cref="Recycle"/>.</summary>
    public bool TryTake(out VideoFrame frame) => _ready.TryDequeue(out frame);

    public void Recycle(byte[] pixels)
    {
        if (pixels.Length == _frameBytes && !_free.IsAddingCompleted)
            _free.Add(pixels);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            if (!_exited)
                FfmpegProcess.Kill(_process);
        }
        _stop.Cancel();
        FfmpegProcess.Untrack(this);
    }

    private void ReadFrames()
    {
        var output = _process.StandardOutput.BaseStream;
        long index = 0;
        try
        {
            while (true)
            {
                var buffer = _free.Take(_stop.Token);
                var read = output.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
                if (read < buffer.Length)
                {
                    if (read > 0)
                        NoteError($"the last frame ended after {read} of {buffer.Length} bytes");
                    break;
                }
                _ready.Enqueue(new VideoFrame(index++, buffer));
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed: the child has been ended already.
        }
        catch (IOException e)
        {
            NoteError(e.Message);
            FfmpegProcess.Kill(_process);
        }
        Finish();
    }

    private void Finish()
    {
        // The output has ended, so the child is on its way out; this also waits for the rest of its errors.
        _process.WaitForExit();
        lock (_lock)
        {
            _exited = true;
            if (!_disposed && _process.ExitCode != 0)
                _error = _lastErrorLine is { } line ? "ffmpeg: " + line : $"ffmpeg exited with code {_process.ExitCode}";
        }
        _process.Dispose();
        _ended = true;
        FfmpegProcess.Untrack(this);
    }

    private void NoteError(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (_lock)
            _lastErrorLine = line.Trim();
    }
}
