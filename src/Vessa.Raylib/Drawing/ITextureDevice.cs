namespace Vessa.Raylib;

/// <summary>Makes, fills and frees GPU textures; the window's one draws through Raylib, tests count the calls.</summary>
public interface ITextureDevice
{
    /// <summary>The id of a 1×1 white texture, drawn where there is no texture.</summary>
    uint WhiteTextureId { get; }

    /// <summary>A new GPU texture of the picture's size, holding its pixels, clamped at the edges.</summary>
    GpuTexture Create(Texture2D source);

    /// <summary>Replaces the pixels of a GPU texture of the same size.</summary>
    void Upload(GpuTexture gpu, Texture2D source);

    void SetFilter(GpuTexture gpu, FilterMode mode);

    void Destroy(GpuTexture gpu);
}
