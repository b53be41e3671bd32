using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>Draws the plain path into the open window, turning the engine's y-up pixels into Raylib's y-down ones.</summary>
public sealed class RaylibDrawSurface(ITextPainter textPainter) : IDrawSurface
{
    public int Width => Raylib_cs.Raylib.GetScreenWidth();

    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    public ITextPainter TextPainter { get; set; } = textPainter;

    /// <summary>Off when the cameras have already cleared the frame and the plain path draws over their picture.</summary>
    public bool ClearsScreen { get; set; } = true;

    public void Clear(Color color)
    {
        if (ClearsScreen)
            Raylib_cs.Raylib.ClearBackground(RaylibColors.From(color));
    }

    public void FillRect(Rect rect, Color color)
    {
        var r = YFlip.ToTopLeft(rect, Height);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), RaylibColors.From(color));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
        TextPainter.Draw(text, YFlip.Point(topLeft, Height), size, RaylibColors.From(color));
}
