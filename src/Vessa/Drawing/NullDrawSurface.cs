using System.Numerics;

namespace Vessa;

/// <summary>A surface that draws nothing, for the headless host.</summary>
public sealed class NullDrawSurface(int width, int height) : IDrawSurface
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public void Clear(Color color) { }
    public void FillRect(Rect rect, Color color) { }
    public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
}
