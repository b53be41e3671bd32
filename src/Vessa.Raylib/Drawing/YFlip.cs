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
}
