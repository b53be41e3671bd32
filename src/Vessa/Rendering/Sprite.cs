using System.Numerics;

namespace Vessa;

/// <summary>
/// A region of a texture to draw: its rectangle in texture pixels (origin bottom-left), a pivot (0..1 of the
/// rectangle), nine-slice borders in pixels (left, bottom, right, top) and how many pixels make one unit.
/// </summary>
public sealed class Sprite : EngineObject, IAssetKeyed
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
        : base(name ?? texture.Name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, origin at the bottom-left.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public string AssetKey { get; set; } = "";

    /// <summary>Texture coordinates of the whole region: (u min, v min, u max, v max).</summary>
    public Vector4 OuterUV => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>Texture coordinates of the region inside the borders: (u min, v min, u max, v max).</summary>
    public Vector4 InnerUV => new(
        (Rect.X + Border.X) / Texture.Width,
        (Rect.Y + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width,
        (Rect.YMax - Border.W) / Texture.Height);
}
