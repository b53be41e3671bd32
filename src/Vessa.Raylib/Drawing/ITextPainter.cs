using System.Numerics;

namespace Vessa.Raylib;

/// <summary>How the window surface puts text on screen; a glyph cache with the game's font replaces the default one.</summary>
public interface ITextPainter
{
    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/>, in Raylib's y-down pixels.</summary>
    void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color);
}
