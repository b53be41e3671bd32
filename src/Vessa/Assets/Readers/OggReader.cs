/*
 * Turns a whole Ogg Vorbis file held in memory into one interleaved float array with its channel
 * count and rate. The signature is checked before the decoder runs, and decoder failures come out
 * as InvalidDataException, so callers handle one error type for bad data.
 */
using NVorbis;

namespace Vessa;

/// <summary>Decodes Ogg Vorbis files to float samples.</summary>
public static class OggReader
{
    public static DecodedAudio Read(byte[] ogg)
    {
        ArgumentNullException.ThrowIfNull(ogg);
        if (!ogg.AsSpan().StartsWith("OggS"u8))
            throw new InvalidDataException("not an Ogg file (its signature is missing)");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels <= 0 || rate <= 0)
                throw new InvalidDataException($"the stream has {channels} channels at {rate} Hz");
            // The stream's own length only sizes the list. An unknown or overflowing length gives
            // capacity 0, and the list grows as it fills.
            var samples = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / channels ? (int)reader.TotalSamples * channels : 0);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            // A frame cut short at the very end carries no whole sample for every channel.
            var whole = samples.Count - samples.Count % channels;
            return new DecodedAudio([.. samples.GetRange(0, whole)], channels, rate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"the Ogg Vorbis stream can't be decoded: {e.Message}", e);
        }
    }
}
