using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Draws the plain path's text with the UI font and its glyph atlas, so that a label shows Chinese as the UI
/// does and shares its glyphs. Without a font it falls back to Raylib's built-in Latin one.
/// </summary>
public sealed class AtlasTextPainter(GpuTextureCache textures) : ITextPainter
{
    // Top edge at y = 0 and room enough that nothing is cut: a label is one unbounded line.
    private static readonly Rect s_unbounded = new(0f, -1e6f, 1e6f, 1e6f);

    private readonly TextLayout _layout = new();
    private readonly DefaultFontTextPainter _fallback = new();

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var font = Font.Default;
        if (font is null)
        {
            _fallback.Draw(text, topLeft, size, color);
            return;
        }
        var settings = TextLayoutSettings.For(font, Math.Max(1, (int)MathF.Round(size)), s_unbounded) with
        {
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
        };
        _layout.Layout(text, settings);
        var chars = _layout.Characters;
        var atlas = font.Atlas;
        // Take every glyph first: a new one can grow the atlas and move the others.
        for (var i = 0; i < chars.Count; i++)
        {
            if (chars[i].Visible)
                atlas.Get(chars[i].GlyphIndex, chars[i].PixelSize);
        }

        Rlgl.CheckRenderBatchLimit(4 * chars.Count);
        Rlgl.SetTexture(textures.IdOf(atlas.Texture));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (!c.Visible)
                continue;
            var uv = atlas.UVOf(atlas.Get(c.GlyphIndex, c.PixelSize));
            float x0 = topLeft.X + c.Left, x1 = topLeft.X + c.Right;
            float y0 = topLeft.Y - c.Top, y1 = topLeft.Y - c.Bottom;
            float t0 = YFlip.TexCoordV(uv.W), t1 = YFlip.TexCoordV(uv.Y);
            Rlgl.TexCoord2f(uv.X, t0);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(uv.X, t1);
            Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(uv.Z, t1);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(uv.Z, t0);
            Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
