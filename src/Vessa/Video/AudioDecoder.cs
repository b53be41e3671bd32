using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vessa.Video;

/// <summary>
/// Decodes a file's first sound track through an ffmpeg child process of its own that writes float samples
/// at the mixer's rate and channel layout. A reader thread drains the pipe into <see cref="Voice"/>, which
/// holds a couple of seconds ahead of what is heard; past that ffmpeg waits. Disposing closes the voice and
/// ends the child at once; so does the end of the program.
/// </summary>
internal sealed class AudioDecoder : IDisposable
{
    /// <summary>Frames held ahead of what is heard.</summary>
    public const int BufferFrames = AudioMixer.SampleRate * 2;

    private const int FrameBytes = AudioMixer.Channels * sizeof(float);

    private readonly Process _process;
    private readonly object _lock = new();
    private string? _lastErrorLine;
    private bool _exited;
    private bool _disposed;
    private volatile bool _ended;
    private volatile string? _error;

    private AudioDecoder(Process process)
    {
        _process = process;
        ProcessId = process.Id;
    }

    /// <summary>Starts decoding the sound of <paramref name="path"/> with the ffmpeg at <paramref name="program"/>.</summary>
    public static AudioDecoder Start(string program, string path)
    {
        var process = FfmpegProcess.Start(program,
        [
            "-nostdin", "-v", "error", "-i", FfmpegProcess.FileInput(path),
            "-map", "0:a:0", "-vn", "-sn", "-dn",
            "-ac", AudioMixer.Channels.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-ar", AudioMixer.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-f", BitConverter.IsLittleEndian ? "f32le" : "f32be", "-",
        ]);
        var decoder = new AudioDecoder(process);
        process.ErrorDataReceived += (_, e) => decoder.NoteError(e.Data);
        process.BeginErrorReadLine();
        FfmpegProcess.Track(decoder);
        new Thread(decoder.ReadSamples) { IsBackground = true, Name = "Audio decoder " + process.Id }.Start();
        return decoder;
    }

    public int ProcessId { get; }

    public StreamedVoice Voice { get; } = new(BufferFrames);

    /// <summary>True once the whole track has been read and the child has ended (by itself or by <see cref="Dispose"/>).</summary>
    public bool HasEnded => _ended;

    /// <summary>Why decoding failed, once it has; null while it runs and after a clean end.</summary>
    public string? Error => _error;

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
        Voice.Close();
        FfmpegProcess.Untrack(this);
    }

    private void ReadSamples()
    {
        var output = _process.StandardOutput.BaseStream;
        var bytes = new byte[4096 * FrameBytes];
        var held = 0; // bytes of a frame split across reads
        try
        {
            while (true)
            {
                var read = output.Read(bytes, held, bytes.Length - held);
                if (read == 0)
                    break;
                held += read;
                var whole = held - held % FrameBytes;
                if (!Voice.Write(MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole))))
                {
                    FfmpegProcess.Kill(_process); // let go of: the player has stopped
                    break;
                }
                held -= whole;
                bytes.AsSpan(whole, held).CopyTo(bytes);
            }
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
