/*
 * Converts float samples to 16-bit PCM and appends them to a WAVE file that begins with a 44-byte
 * header. Open gives a working device or a SilentAudioDevice. The constructor writes the header
 * with a data size of zero, each Write appends samples and counts them, and PatchSizes goes back
 * to fill in the real sizes. A null _file means the device is finished: Fail and Dispose set it,
 * and later calls to Write or Dispose then return at once.
 */
using System.Buffers.Binary;

namespace Vessa;

/// <summary>
/// Writes what would be heard into a 16-bit stereo WAVE file. The header's sizes are brought up to date about
/// twice a second and on <see cref="Dispose"/>, so the file reads back even when the program is stopped hard.
/// A file that can't be written gives one warning; the device then drops frames like a silent one.
/// </summary>
public sealed class WavFileAudioDevice : IAudioDevice
{
    private const int HeaderBytes = 44;
    private const int BytesPerFrame = AudioMixer.Channels * 2;

    private readonly string _path;
    private FileStream? _file;
    private byte[] _bytes = new byte[4096 * BytesPerFrame];
    private long _dataBytes;
    /// <summary>
    /// Frames appended since the header's sizes were last rewritten; PatchSizes sets it back to
    /// zero.
    /// </summary>
    private long _unpatchedFrames;

    private WavFileAudioDevice(string path, FileStream file)
    {
        _path = path;
        _file = file;
        WriteHeader();
    }

    /// <summary>Opens <paramref name="path"/> for writing; when that fails, warns once and gives a silent device.</summary>
    public static IAudioDevice Open(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // An existing file is emptied. Read sharing lets another program open the file while
            // it is still being written.
            return new WavFileAudioDevice(full, new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineConsole.Warning($"The sound can't be written to {path}: {e.Message}. Playing on without it.");
            return new SilentAudioDevice();
        }
    }

    public string Name => "file " + _path;

    /// <summary>Frames written so far.</summary>
    public long FramesWritten => _dataBytes / BytesPerFrame;

    public void Write(ReadOnlySpan<float> frames)
    {
        if (_file is null || frames.IsEmpty)
            return;
        // Drops a trailing partial frame so the channels can't swap places in later data: with two
        // channels, 7 samples give a count of 6.
        var count = frames.Length - frames.Length % AudioMixer.Channels;
        // The count is in samples of two bytes each. The buffer only grows, so calls of a similar
        // size reuse it.
        if (_bytes.Length < count * 2)
            _bytes = new byte[count * 2];
        for (var i = 0; i < count; i++)
        {
            // Clamping keeps the scaled value inside the range of a short: 1 becomes 32767, -1
            // becomes -32767, and 2 is treated as 1.
            var s = Math.Clamp(frames[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
        }
        try
        {
            _file.Write(_bytes, 0, count * 2);
            // Counted only once the write has returned, so the header never claims samples whose
            // write threw.
            _dataBytes += count * 2;
            _unpatchedFrames += count / AudioMixer.Channels;
            if (_unpatchedFrames >= AudioMixer.SampleRate / 2)
                PatchSizes();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (_file is null)
            return;
        try
        {
            PatchSizes();
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
        _file = null;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own tag and size field, 8 bytes, so a file with no samples
        // says 36.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], AudioMixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0);
        _file!.Write(h);
    }

    private void PatchSizes()
    {
        var file = _file!;
        Span<byte> size = stackalloc byte[4];
        // The size fields hold 32 bits. Capping the data size leaves room for the 36 added below,
        // so the sum can't wrap: 1000 data bytes give 1036 at offset 4 and 1000 at offset 40.
        var data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(size, data + HeaderBytes - 8);
        file.Seek(4, SeekOrigin.Begin);
        file.Write(size);
        BinaryPrimitives.WriteUInt32LittleEndian(size, data);
        file.Seek(40, SeekOrigin.Begin);
        file.Write(size);
        // Without going back to the end, the next Write would overwrite the first samples.
        file.Seek(0, SeekOrigin.End);
        file.Flush();
        _unpatchedFrames = 0;
    }

    private void Fail(Exception e)
    {
        EngineConsole.Warning($"Writing the sound to {_path} failed: {e.Message}. Playing on without it.");
        try
        {
            // Closing may try to write buffered bytes and fail again; that second error is
            // swallowed because the warning has already been given.
            _file?.Dispose();
        }
        catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
        {
        }
        _file = null;
    }
}
