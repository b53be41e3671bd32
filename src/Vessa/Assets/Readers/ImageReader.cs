using StbImageSharp;

namespace Vessa;

/// <summary>Decodes PNG files on the CPU, so that pictures load without a GPU; the window host uploads them when drawn.</summary>
public static class ImageReader
{
    private static readonly byte[] s_pngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes to RGBA32; a file that isn't a readable PNG fails with <see cref="InvalidDataException"/>.</summary>
    public static DecodedImage DecodePng(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (!png.AsSpan().StartsWith(s_pngSignature))
            throw new InvalidDataException("not a PNG file (its signature is missing)");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the PNG can't be decoded: {e.Message}", e);
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("the PNG decoded to no pixels");
        return new DecodedImage(image.Width, image.Height, image.Data);
    }
}
