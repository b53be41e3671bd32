namespace ZephraEngine;

/// <summary>
/// Cuts a byte stream into frames of a 2-byte little-endian length that counts the whole frame (these
/// 2 bytes included) and the payload. Undecoded bytes wait for the next input.
/// </summary>
public sealed class TcpBinDecoder
{
    private readonly MemoryStream memStream = new();
    private readonly BinaryReader reader;
    private readonly List<byte[]> _frames = [];

    public TcpBinDecoder()
    {
        reader = new BinaryReader(memStream);
    }

    /// <summary>The payloads of every frame the last <see cref="Decode"/> completed, in order.</summary>
    public IReadOnlyList<byte[]> Frames => _frames;

    /// <summary>
    /// Appends <paramref name="length"/> bytes of <paramref name="input"/> and cuts every complete frame
    /// (see <see cref="Frames"/>); returns the last of them, or null when none completed. A length field
    /// below 2 can't be a frame: <see cref="InvalidDataException"/>, and the stream is beyond repair.
    /// </summary>
    public byte[]? Decode(byte[] input, int length)
    {
        _frames.Clear();
        memStream.Seek(0, SeekOrigin.End);
        memStream.Write(input, 0, length);
        memStream.Seek(0, SeekOrigin.Begin);
        try
        {
            while (RemainingBytes() > 2)
            {
                var frame = reader.ReadUInt16();
                if (frame < 2)
                    throw new InvalidDataException("frame length " + frame + " is below 2");
                var payload = frame - 2;
                if (RemainingBytes() < payload)
                {
                    memStream.Seek(-2, SeekOrigin.Current);
                    break;
                }
                _frames.Add(reader.ReadBytes(payload));
            }
        }
        finally
        {
            Compact();
        }
        return _frames.Count > 0 ? _frames[^1] : null;
    }

    /// <summary>Buffered bytes not yet consumed.</summary>
    public long RemainingBytes() => memStream.Length - memStream.Position;

    private void Compact()
    {
        var rest = (int)RemainingBytes();
        var buffer = memStream.GetBuffer();
        Buffer.BlockCopy(buffer, (int)memStream.Position, buffer, 0, rest);
        memStream.SetLength(rest);
        memStream.Position = 0;
    }
}
