/*
 * Creates, refills, filters and frees GPU textures for the engine, which keeps just an id and a
 * size in GpuTexture. Nothing is stored here between calls: ToRaylib rebuilds Raylib's struct from
 * that handle each time.
 */
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>GPU textures through Raylib: RGBA8 pixels uploaded from the engine's pinned arrays, top row first.</summary>
public sealed unsafe class RaylibTextureDevice : ITextureDevice
{
    public uint WhiteTextureId => Rlgl.GetTextureIdDefault();

    public GpuTexture Create(Texture2D source)
    {
        Raylib_cs.Texture2D texture;
        // The pin need only outlast the load, which copies the pixels to the GPU. The image is not
        // unloaded, since its memory belongs to the source.
        fixed (byte* pixels = source.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        // Edges clamp: a sliced sprite's outer texels would otherwise blend with the opposite side.
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new GpuTexture(texture.Id, texture.Width, texture.Height);
    }

    public void Upload(GpuTexture gpu, Texture2D source)
    {
        // The size read comes from the handle, not from source: a 16x16 texture reads 16 * 16 * 4
        // = 1024 bytes.
        fixed (byte* pixels = source.Pixels)
            Raylib_cs.Raylib.UpdateTexture(ToRaylib(gpu), pixels);
    }

    public void SetFilter(GpuTexture gpu, FilterMode mode) =>
        Raylib_cs.Raylib.SetTextureFilter(ToRaylib(gpu), mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);

    public void Destroy(GpuTexture gpu)
    {
        if (gpu.Id != 0)
            Raylib_cs.Raylib.UnloadTexture(ToRaylib(gpu));
    }

    /// <summary>
    /// Format and mipmap count must match those in Create, because UpdateTexture reads the pixels
    /// by them.
    /// </summary>
    private static Raylib_cs.Texture2D ToRaylib(GpuTexture gpu) => new()
    {
        Id = gpu.Id,
        Width = gpu.Width,
        Height = gpu.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
