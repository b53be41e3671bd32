using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>Raylib's built-in bitmap font: Latin text only, but needs no font file.</summary>
public sealed class DefaultFontTextPainter : ITextPainter
{
    // The built-in font is 10 pixels high; Raylib's own DrawText spaces it by a tenth of the size.
    private const float BaseSize = 10f;

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var fontSize = MathF.Max(size, BaseSize);
        Raylib_cs.Raylib.DrawTextEx(Raylib_cs.Raylib.GetFontDefault(), text, topLeft, fontSize, fontSize / BaseSize, color);
    }
}
