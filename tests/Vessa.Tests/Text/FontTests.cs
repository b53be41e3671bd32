/*
 * Holds Font to values measured in one Chinese font: its metrics, the choice of a face by index,
 * glyph bitmaps and the glyph atlas. Sizes are passed as em sizes, and a glyph's metrics and its
 * bitmap must agree at the same size. Tests share the cached TestFonts.MicroHei unless they need
 * another face or an atlas nothing has drawn into.
 */
using Vessa;

namespace Vessa.Tests.Text;

public sealed class FontTests
{
    [CjkFontFact]
    public void Micro_Hei_metrics_are_the_measured_ones()
    {
        var font = TestFonts.MicroHei;
        Assert.Equal(2048, font.UnitsPerEm);
        Assert.Equal(1918, font.Ascent);
        Assert.Equal(-483, font.Descent);
        Assert.Equal(0, font.LineGap);

        // Read as "ascent minus descent is the size": scale 0.013328, baseline 25 px, CJK advance 27 px at 32.
        var heightScale = font.ScaleForPixelHeight(32);
        // 32 / (1918 + 483) is 0.013328, which makes the ascent 25.56 and the 2048-unit advance
        // 27.29; the int casts below cut both to whole pixels.
        Assert.Equal(0.013328f, heightScale, 5);
        Assert.Equal(25, (int)(font.Ascent * heightScale));
        var zhong = font.GetGlyphMetrics(font.GetGlyphIndex('中'), 32);
        // Dividing by ScaleForSize turns the advance back into font units, so the other scale can
        // be applied to it.
        Assert.Equal(27, (int)(zhong.Advance / font.ScaleForSize(32) * heightScale));

        // Our sizes are em sizes: one em is 32 px at size 32, so a CJK character advances 32 px.
        Assert.Equal(32f / 2048f, font.ScaleForSize(32), 6);
        Assert.Equal(32f, zhong.Advance, 3);
        Assert.Equal(29.97f, font.GetLineMetrics(32).Ascent, 2);
    }

    [CjkFontFact]
    public void A_collection_face_is_chosen_by_index()
    {
        var mono = Font.FromFile(TestFonts.MicroHeiPath, 1);
        var proportional = TestFonts.MicroHei;
        var i = 'i';
        // The Mono face gives every Latin letter the same advance; the proportional one doesn't.
        Assert.Equal(mono.GetGlyphMetrics(mono.GetGlyphIndex('W'), 32).Advance, mono.GetGlyphMetrics(mono.GetGlyphIndex(i), 32).Advance, 3);
        Assert.NotEqual(proportional.GetGlyphMetrics(proportional.GetGlyphIndex('W'), 32).Advance, proportional.GetGlyphMetrics(proportional.GetGlyphIndex(i), 32).Advance);
        // The collection holds faces 0 and 1, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Font.FromFile(TestFonts.MicroHeiPath, 2));
    }

    [Fact]
    public void Bytes_that_are_no_font_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => Font.FromBytes(new byte[64], 0, "zeros"));
    }

    [CjkFontFact]
    public void A_rasterised_glyph_matches_its_metrics_and_has_ink()
    {
        var font = TestFonts.MicroHei;
        var m = font.GetGlyphMetrics(font.GetGlyphIndex('中'), 32);
        var bitmap = font.RasterizeGlyph('中', 32);
        Assert.Equal(m.Width, bitmap.Width);
        Assert.Equal(m.Height, bitmap.Height);
        Assert.Equal(m.X0, bitmap.OffsetX);
        Assert.Equal(m.Y0, bitmap.OffsetY);
        // Y grows downwards in a bitmap's offset, so a top above the baseline is negative.
        Assert.True(bitmap.OffsetY < 0, "the glyph's top is above the baseline");
        Assert.Contains(bitmap.Coverage, b => b == 255);
        // The vertical stroke of 中 runs through the middle column.
        Assert.True(bitmap[bitmap.Width / 2, bitmap.Height / 2] > 128);

        var space = font.RasterizeGlyph(' ', 32);
        Assert.Equal(0, space.Width);
        Assert.Empty(space.Coverage);
    }

    [CjkFontFact]
    public void The_atlas_keeps_each_glyph_once_and_grows_without_losing_pixels()
    {
        // A font of its own, because the count of one below only holds for an atlas no other test
        // has filled.
        var font = Font.FromFile(TestFonts.MicroHeiPath, 0);
        var atlas = font.Atlas;
        var first = atlas.Get(font.GetGlyphIndex('中'), 48);
        Assert.Equal(first, atlas.Get(font.GetGlyphIndex('中'), 48));
        Assert.Equal(1, atlas.GlyphCount);
        // Four bytes a pixel with alpha last: (row * width + column) * 4 + 3, taken at the glyph's
        // centre.
        var alphaAt = atlas.Texture.Pixels[((first.Y + first.Height / 2) * atlas.Texture.Width + first.X + first.Width / 2) * 4 + 3];
        Assert.True(alphaAt > 128);

        var version = atlas.Version;
        // Adds ideographs from U+4E00 upwards until the atlas has to grow, however many that
        // takes.
        for (var cp = 0x4E00; atlas.Texture.Width == GlyphAtlas.InitialSize; cp++)
            atlas.Get(font.GetGlyphIndex(cp), 48);
        Assert.NotEqual(version, atlas.Version);
        Assert.Equal(GlyphAtlas.InitialSize * 2, atlas.Texture.Width);
        var again = atlas.Get(font.GetGlyphIndex('中'), 48);
        Assert.Equal(first, again);
        // The glyph keeps its place, but the row stride has doubled, so the index is worked out
        // again from the new width.
        Assert.Equal(alphaAt, atlas.Texture.Pixels[((again.Y + again.Height / 2) * atlas.Texture.Width + again.X + again.Width / 2) * 4 + 3]);
    }
}
