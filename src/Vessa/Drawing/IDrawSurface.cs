using System.Numerics;

namespace Vessa;

/// <summary>Where a frame is drawn. Coordinates are screen pixels with the origin at the bottom left.</summary>
public interface IDrawSurface
{
    int Width { get; }
    int Height { get; }
    void Clear(Color color);
    void FillRect(Rect rect, Color color);

    /// <summary>Draws one line of text whose top-left corner is at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color);
}
