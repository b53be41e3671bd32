using System.Text;
using StbImageWriteSharp;

namespace Vessa.Tests.Assets;

/// <summary>Small asset files made in code: pictures, sounds, documents.</summary>
public static class TestFiles
{
    /// <summary>A PNG whose pixel (x, y from the top) is <paramref name="pixel"/>(x, y) as RGBA.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)>? pixel = null)
    {
        pixel ??= (x, y) => ((byte)(x * 40), (byte)(y * 40), 200, 255);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = (y * width + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = a;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A 16-bit PCM WAVE file of the given interleaved samples.</summary>
    public static byte[] Wav16(short[] samples, int channels, int rate) =>
        Wav(1, 16, channels, rate, samples.SelectMany(s => BitConverter.GetBytes(s)).ToArray());

    public static byte[] Wav(ushort format, ushort bits, int channels, int rate, byte[] data, bool extraChunk = false)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        if (extraChunk)
        {
            // An odd-sized chunk the reader must skip, with its pad byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write("abc\0"u8);
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = stream.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A template with one object carrying <see cref="AssetSlots"/> with the given fields (JSON members).</summary>
    public static byte[] SlotsTemplate(string name, string fields) => Utf8($$"""
        {
          "name": "{{name}}",
          "components": [ { "type": "{{typeof(AssetSlots).FullName}}", "fields": { {{fields}} } } ],
          "children": [ { "name": "Child" } ]
        }
        """);

    public static byte[] SlotsScene(string sceneName, string fields) => Utf8($$"""
        {
          "scene": "{{sceneName}}",
          "objects": [ { "name": "Holder", "components": [ { "type": "{{typeof(AssetSlots).FullName}}", "fields": { {{fields}} } } ] }, { "name": "Other" } ]
        }
        """);
}
