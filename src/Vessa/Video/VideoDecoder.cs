using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vessa.Video;

/// <summary>
/// Decodes a file through an ffmpeg child process that writes raw RGBA frames to its output. A reader
/// thread drains the pipe into a few pooled frame buffers, so ffmpeg runs ahead of the picture by that many
/// frames and then waits; its error stream is drained as well. The main thread takes frames in order and
/// hands the buffers back. Disposing ends the child at once; so does the end of the program.
/// </summary>
internal sealed class VideoDecoder : FfmpegChild
{
    private const int PoolSize = 6;

    private readonly int _frameBytes;
    private readonly BlockingCollection<byte[]> _free = new(new ConcurrentQueue<byte[]>());
    private readonly ConcurrentQueue<VideoFrame> _ready = new();
    private readonly CancellationTokenSource _stop = new();

    private VideoDecoder(Process process, int frameBytes)
        : base(process)
    {
        _frameBytes = frameBytes;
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
        decoder.Begin("Video decoder", decoder.ReadFrames);
        return decoder;
    }

    /// <summary>The next decoded frame, left in the queue.</summary>
    public bool TryPeek(out VideoFrame frame) => _ready.TryPeek(out frame);

    /// <summary>Takes the next decoded frame; its buffer goes back through <see cref="Recycle"/>.</summary>
    public bool TryTake(out VideoFrame frame) => _ready.TryDequeue(out frame);

    public void Recycle(byte[] pixels)
    {
        if (pixels.Length == _frameBytes && !_free.IsAddingCompleted)
            _free.Add(pixels);
    }

    protected override void OnDisposed() => _stop.Cancel();

    private void ReadFrames()
    {
        var output = Process.StandardOutput.BaseStream;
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
            FfmpegProcess.Kill(Process);
        }
        Finish();
    }
}
