using System.Numerics;

namespace Vessa;

/// <summary>A filled rectangle centred on the object's world position, in screen pixels.</summary>
public sealed class ColorRect : Drawable
{
    public Color color = Color.White;
    public Vector2 size = new(100f, 100f);

    public override void Draw(IDrawSurface surface)
    {
        var p = Transform.Position;
        var scale = Transform.LossyScale;
        var w = size.X * scale.X;
        var h = size.Y * scale.Y;
        surface.FillRect(new Rect(p.X - w * 0.5f, p.Y - h * 0.5f, w, h), color);
    }
}
