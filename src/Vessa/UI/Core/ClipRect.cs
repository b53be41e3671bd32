using System.Numerics;

namespace Vessa.UI;

/// <summary>A rectangle in screen pixels (origin bottom-left) that drawing and ray casts are limited to; <see cref="None"/> limits nothing.</summary>
public readonly record struct ClipRect(bool Enabled, float XMin, float YMin, float XMax, float YMax)
{
    public static readonly ClipRect None = default;

    public static ClipRect From(float xMin, float yMin, float xMax, float yMax) => new(true, xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));

    public Rect Rect => new(XMin, YMin, XMax - XMin, YMax - YMin);

    public bool Contains(Vector2 p) => !Enabled || (p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax);

    public ClipRect Intersect(ClipRect other)
    {
        if (!other.Enabled)
            return this;
        if (!Enabled)
            return other;
        return From(MathF.Max(XMin, other.XMin), MathF.Max(YMin, other.YMin), MathF.Min(XMax, other.XMax), MathF.Min(YMax, other.YMax));
    }

    /// <summary>False when the box lies wholly outside.</summary>
    public bool Overlaps(float xMin, float yMin, float xMax, float yMax) =>
        !Enabled || (xMax > XMin && xMin < XMax && yMax > YMin && yMin < YMax);
}
