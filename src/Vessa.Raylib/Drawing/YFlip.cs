using System.Numerics;

namespace Vessa.Raylib;

/// <summary>
/// The engine measures y upwards from the bottom-left corner; Raylib measures it downwards from the
/// top-left. Every coordinate crosses between the two here, and only here.
/// </summary>
public static class YFlip
{
    /// <summary>A point, either way round (the flip is its own inverse).</summary>
    public static Vector2 Point(Vector2 p, float height) => new(p.X, height - p.Y);

    /// <summary>An engine rectangle (bottom-left corner, y up) as Raylib's rectangle (top-left corner, y down).</summary>
    public static Rect ToTopLeft(Rect r, float height) => new(r.X, height - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>
    /// A clip rectangle as Raylib's scissor box (top-left corner, y down) on whole pixels: a pixel is kept
    /// when its centre lies inside the clip, as the pointer test counts it.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Scissor(Vessa.UI.ClipRect clip, int height)
    {
        var x0 = (int)MathF.Round(clip.XMin);
        var x1 = (int)MathF.Round(clip.XMax);
        var top = (int)MathF.Round(height - clip.YMax);
        var bottom = (int)MathF.Round(height - clip.YMin);
        return (x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    /// <summary>The engine's texture v (0 at the bottom row) as Raylib's (0 at the top row).</summary>
    public static float TexCoordV(float v) => 1f - v;
}
