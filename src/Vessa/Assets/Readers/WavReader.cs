/*
 * Decodes a WAVE file in memory to interleaved floats, scaling integer samples to the range from
 * -1 to just under 1. Read walks the chunks in file order, remembers the fields of the format
 * chunk and hands the first data chunk to Decode, which checks those fields and converts the
 * samples. The format chunk must come before the data chunk; whatever follows the data chunk is
 * not looked at.
 */
using System.Buffers.Binary;

namespace Vessa;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and float PCM of 32 or 64 bits (also in the
/// extensible layout), any channel count. Unknown chunks are skipped.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static DecodedAudio Read(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file (RIFF/WAVE header missing)");

        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            // Compared as unsigned before the cast to int below, so a size above int.MaxValue is
            // refused here and can't turn negative.
            if (size > (uint)(wav.Length - body))
                throw new InvalidDataException($"the '{ChunkName(id)}' chunk claims {size} bytes but {wav.Length - body} remain");
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible layout keeps the actual format code in the first two bytes of its
                // sub-format field, at offset 24, hence the 26 byte minimum.
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 26)
                        throw new InvalidDataException("the extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException("the data chunk comes before the format chunk");
                return Decode(chunk, format, channels, rate, bits);
            }
            // Chunks are padded to an even length: a 5 byte body at 20 puts the next header at 26.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static DecodedAudio Decode(ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits)
    {
        if (channels == 0)
            throw new InvalidDataException("the format has no channels");
        if (rate <= 0)
            throw new InvalidDataException($"the sample rate {rate} is not positive");
        var bytesPerSample = bits / 8;
        // Rejecting other bit depths here also keeps bytesPerSample above zero for the division
        // below.
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported)
            throw new InvalidDataException($"{(format == FormatFloat ? "float" : format == FormatPcm ? "integer" : $"format {format}")} samples of {bits} bits aren't supported");
        var frameBytes = bytesPerSample * channels;
        // Rounds down, dropping an incomplete last frame: 10 bytes of 16-bit stereo make 2 frames
        // of 4 bytes.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1. The 24-bit case shifts up and
            // back down to copy the sign bit: bytes FF FF FF become -1 before scaling. Float
            // samples pass through unscaled and unclamped.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new DecodedAudio(samples, channels, rate);
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> name = stackalloc char[4];
        // Unprintable bytes show as '?' to keep the error message readable.
        for (var i = 0; i < 4; i++)
            name[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(name);
    }
}
