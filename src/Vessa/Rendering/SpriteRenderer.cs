using System.Numerics;

namespace Vessa;

/// <summary>
/// Draws a sprite in the world: its rectangle at one unit per <see cref="Sprite.PixelsPerUnit"/> pixels,
/// placed with the sprite's pivot on the object's position, tinted by <see cref="color"/>. Cameras that see the
/// object's layer draw it, ordered by sorting layer, then <see cref="sortingOrder"/>, then distance (farther
/// first). The flips mirror it about its pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public string sortingLayerName = SortingLayers.Default;
    public int sortingOrder;
    public bool flipX;
    public bool flipY;

    /// <summary>The drawing position of <see cref="sortingLayerName"/> among the sorting layers.</summary>
    public int sortingLayerID => SortingLayers.IndexOf(sortingLayerName);

    /// <summary>Whether there is anything to draw: a live sprite on a live texture, not wholly transparent.</summary>
    public bool HasPicture => sprite is { IsAlive: true } s && s.Texture.IsAlive && color.A > 0f;

    /// <summary>
    /// The sprite's corners in world space (lower-left, upper-left, upper-right, lower-right of the unflipped
    /// sprite) and its texture coordinates. False when there is no picture.
    /// </summary>
    public bool TryGetQuad(out SpriteQuad quad)
    {
        quad = default;
        if (!HasPicture)
            return false;
        var s = sprite!;
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        var x0 = -s.Pivot.X * w;
        var y0 = -s.Pivot.Y * h;
        var x1 = x0 + w;
        var y1 = y0 + h;
        if (flipX)
            (x0, x1) = (-x0, -x1);
        if (flipY)
            (y0, y1) = (-y0, -y1);
        var m = Transform.LocalToWorldMatrix;
        quad = new SpriteQuad(
            this,
            s.Texture,
            Vector3.Transform(new Vector3(x0, y0, 0f), m),
            Vector3.Transform(new Vector3(x0, y1, 0f), m),
            Vector3.Transform(new Vector3(x1, y1, 0f), m),
            Vector3.Transform(new Vector3(x1, y0, 0f), m),
            s.OuterUV,
            color);
        return true;
    }
}
