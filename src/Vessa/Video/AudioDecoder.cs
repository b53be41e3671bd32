using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vessa.Video;

/// <summary>
/// Decodes a file's first sound track through an ffmpeg child process of its own that writes float samples
/// at the mixer's rate and channel layout. A reader thread drains the pipe into <see cref="Voice"/>, which
/// holds a couple of seconds ahead of what is heard; past that ffmpeg waits. Disposing closes the voice and
/// ends the child at once; so does the end of the program.
/// </summary>
internal sealed class AudioDecoder : FfmpegChild
{
    /// <summary>Frames held ahead of what is heard.</summary>
    public const int BufferFrames = AudioMixer.SampleRate * 2;

    private const int FrameBytes = AudioMixer.Channels * sizeof(float);

    private AudioDecoder(Process process)
        : base(process)
    {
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
        decoder.Begin("Audio decoder", decoder.ReadSamples);
        return decoder;
    }

    public StreamedVoice Voice { get; } = new(BufferFrames);

    protected override void OnDisposed() => Voice.Close();

    private void ReadSamples()
    {
        var output = Process.StandardOutput.BaseStream;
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
                    FfmpegProcess.Kill(Process); // let go of: the player has stopped
                    break;
                }
                held -= whole;
                bytes.AsSpan(whole, held).CopyTo(bytes);
            }
        }
        catch (IOException e)
        {
            NoteError(e.Message);
            FfmpegProcess.Kill(Process);
        }
        Finish();
    }
}
