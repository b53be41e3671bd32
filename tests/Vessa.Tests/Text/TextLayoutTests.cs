/*
 * Lays out short strings and checks the lines and character quads that come back: wrapping,
 * alignment, truncation, rich text and pixel density. Each test goes through Lay, which fills the
 * settings, runs a new TextLayout and returns it for inspection. The box has its top edge at y = 0
 * and y grows upwards, so baselines are negative and a larger distance down means a smaller y.
 * Characters has one entry per character of the source string, hidden ones included, which lets
 * tests index it by string position.
 */
using Vessa;

namespace Vessa.Tests.Text;

public sealed class TextLayoutTests
{
    // At em size 32 in WenQuanYi Micro Hei: CJK advance 32, ascent 29.97 (baseline 30), line height 37.52.
    private const float LineHeight = (1918f + 483f) / 2048f * 32f;

    /// <summary>
    /// The defaults give a box of 1000 x 1000, large enough that a short text neither wraps nor is
    /// cut off; a test narrows only the side it is about. The rect starts at -height so that its
    /// top lies at zero.
    /// </summary>
    private static TextLayout Lay(string text, float width = 1000f, float height = 1000f, TextAnchor alignment = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Truncate, bool rich = false, float ppu = 1f, Font? font = null)
    {
        var settings = TextLayoutSettings.For(font ?? TestFonts.MicroHei, 32, new Rect(0f, -height, width, height));
        settings.Alignment = alignment;
        settings.HorizontalOverflow = wrap;
        settings.VerticalOverflow = vertical;
        settings.RichText = rich;
        settings.PixelsPerUnit = ppu;
        var layout = new TextLayout();
        layout.Layout(text, settings);
        return layout;
    }

    /// <summary>
    /// Cuts a line's text out of the source string by its start and count, so it also shows a break
    /// or space that the line keeps at its end.
    /// </summary>
    private static string LineText(string text, TextLayout layout, int line) =>
        text.Substring(layout.Lines[line].StartCharIndex, layout.Lines[line].CharacterCount);

    [CjkFontFact]
    public void A_Chinese_and_Latin_line_gives_one_quad_per_character()
    {
        const string text = "你好，World 123!";
        var layout = Lay(text);
        Assert.Equal(text.Length, layout.Characters.Count);
        Assert.Equal(text.Length - 1, layout.Characters.Count(c => c.Visible)); // the space has no ink
        Assert.Single(layout.Lines);
        Assert.All(layout.Characters.Where(c => c.Visible), c => Assert.True(c.Right > c.Left && c.Top > c.Bottom));
        // Pens advance left to right: 32 per Chinese character.
        Assert.Equal(32f, layout.Characters[1].PenX - layout.Characters[0].PenX, 3);
        // The ascent of 29.97 is rounded, which puts the baseline on a whole pixel.
        Assert.Equal(30f, -layout.Lines[0].Baseline, 3);
    }

    [CjkFontFact]
    public void Repeating_a_layout_gives_identical_quads()
    {
        const string text = "第一行文字 mixed with Latin words\n第二行";
        var a = Lay(text, width: 300f).Characters.ToArray();
        var b = Lay(text, width: 300f).Characters.ToArray();
        Assert.Equal(a, b);
    }

    [CjkFontFact]
    public void Chinese_wraps_between_characters_at_the_width()
    {
        const string text = "中文字符测试";
        // Three characters take 96 of the 100 units; a fourth would need 128.
        var layout = Lay(text, width: 100f);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("中文字", LineText(text, layout, 0));
        Assert.Equal("符测试", LineText(text, layout, 1));
        Assert.Equal(-30f, layout.Lines[0].Baseline, 3);
        // 29.97 + 37.52 is 67.48, so the second baseline lands on -67: the sum is rounded, not
        // each line height by itself.
        Assert.Equal(-MathF.Round(29.97f + LineHeight), layout.Lines[1].Baseline, 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 100f));
    }

    [CjkFontFact]
    public void Closing_punctuation_never_starts_a_line()
    {
        // By width alone 中文字 would fill the first line and leave the comma to start the second.
        // The break moves one character back instead, and 字 goes down with the comma.
        const string text = "中文字，测试";
        var layout = Lay(text, width: 100f);
        for (var i = 0; i < layout.Lines.Count; i++)
            Assert.False(LineText(text, layout, i).StartsWith('，'), $"line {i} starts with a comma: '{LineText(text, layout, i)}'");
        Assert.Equal("中文", LineText(text, layout, 0));
    }

    [CjkFontFact]
    public void Latin_wraps_at_spaces_and_cuts_a_word_wider_than_the_line()
    {
        const string text = "hello world";
        var full = Lay(text, wrap: HorizontalWrapMode.Overflow).Width;
        // One unit less than the unwrapped width is enough to force a break, whatever the Latin
        // advances are. The space stays at the end of the first line.
        var words = Lay(text, width: full - 1f);
        Assert.Equal(2, words.Lines.Count);
        Assert.Equal("hello ", LineText(text, words, 0));
        Assert.Equal("world", LineText(text, words, 1));

        const string word = "abcdefghijklmnop";
        var cut = Lay(word, width: 60f);
        Assert.True(cut.Lines.Count > 2);
        Assert.All(cut.Lines, l => Assert.True(l.Width <= 60f, $"line width {l.Width}"));
        // The counts add up to the word's length, so cutting loses and repeats no character.
        Assert.Equal(word.Length, cut.Lines.Sum(l => l.CharacterCount));
    }

    [CjkFontFact]
    public void Overflow_keeps_one_line_and_line_breaks_still_break()
    {
        var layout = Lay("中文字符测试\n第二", width: 50f, wrap: HorizontalWrapMode.Overflow);
        Assert.Equal(2, layout.Lines.Count);
        // The line is 192 wide in a box of 50: without wrapping the width limits nothing, and only
        // the line break starts a new line.
        Assert.Equal(6 * 32f, layout.Lines[0].Width, 3);
        Assert.False(layout.Characters[6].Visible); // the line break
    }

    [CjkFontTheory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 68f, 0f)]
    [InlineData(TextAnchor.UpperRight, 136f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 31f)]
    [InlineData(TextAnchor.MiddleCenter, 68f, 31f)]
    [InlineData(TextAnchor.LowerRight, 136f, 62f)]
    public void Alignment_shifts_the_quads_by_the_free_space(TextAnchor anchor, float right, float down)
    {
        // "中文" is 64 wide and 37.52 high in a 200 x 100 box.
        var reference = Lay("中文", 200f, 100f).Characters[0];
        // Free space is 200 - 64 = 136 across and 100 - 37.52 = 62.48 down; centring takes half of
        // each. The expected drops are whole because baselines are: at the bottom 29.97 + 62.48 =
        // 92.45 gives 92, which is 62 below the first baseline at 30.
        var moved = Lay("中文", 200f, 100f, anchor).Characters[0];
        Assert.Equal(right, moved.Left - reference.Left, 3);
        Assert.Equal(down, reference.Top - moved.Top, 3);
    }

    [CjkFontFact]
    public void Lines_past_the_bottom_are_hidden_unless_text_may_overflow()
    {
        const string text = "一\n二\n三";
        // The lines end 37.52, 75.03 and 112.55 below the top, so the third passes the 80-high
        // box. It sits at character 4, after two characters that are line breaks, and keeps its
        // entry although it is hidden.
        var truncated = Lay(text, 200f, 80f);
        Assert.Equal(new[] { true, true, false }, truncated.Lines.Select(l => l.Shown));
        Assert.False(truncated.Characters[4].Visible);
        Assert.Equal(text.Length, truncated.Characters.Count);

        var overflowing = Lay(text, 200f, 80f, vertical: VerticalWrapMode.Overflow);
        Assert.True(overflowing.Characters[4].Visible);
        // Ascent plus descent of one line, 37.52, and two more line heights: 112.55, the full
        // height and not that of the box.
        Assert.Equal(29.97f - -483f / 2048f * 32f + 2 * LineHeight, overflowing.Height, 2);
    }

    [CjkFontFact]
    public void Rich_text_colours_characters_and_its_tags_take_no_room_but_keep_their_slots()
    {
        const string text = "<color=#FF0000>红</color>字";
        var rich = Lay(text, rich: true);
        // All 25 characters have an entry, the 23 of the tags too, so IndexOf on the source string
        // still finds the right quad.
        Assert.Equal(text.Length, rich.Characters.Count);
        Assert.Equal(2, rich.Characters.Count(c => c.Visible));
        var red = rich.Characters[text.IndexOf('红')];
        Assert.Equal(Color.Red, red.Color);
        Assert.Equal(Color.White, rich.Characters[text.IndexOf('字')].Color);
        var plain = Lay("红字");
        // The same position and width as the text without tags show that the tags move no pen.
        Assert.Equal(plain.Characters[0].Left, red.Left, 3);
        Assert.Equal(plain.Width, rich.Width, 3);

        // Off by default: the tags are text.
        Assert.True(Lay(text).Characters.Count(c => c.Visible) > 2);
    }

    [CjkFontFact]
    public void Glyphs_are_sized_in_screen_pixels_but_placed_in_layout_units()
    {
        var doubled = Lay("中文", ppu: 2f);
        Assert.Equal(64, doubled.PixelSize);
        Assert.Equal(32f, doubled.Characters[1].PenX - doubled.Characters[0].PenX, 3);
        var single = Lay("中文");
        // Precision 0 compares whole units, as the glyph drawn at 64 pixels and halved need not
        // match the one drawn at 32 exactly.
        Assert.Equal(single.Characters[0].Right - single.Characters[0].Left, doubled.Characters[0].Right - doubled.Characters[0].Left, 0);
    }

    [Fact]
    public void Without_a_font_every_character_still_has_an_empty_quad()
    {
        var settings = TextLayoutSettings.For(null, 32, new Rect(10f, 20f, 100f, 50f));
        var layout = new TextLayout();
        layout.Layout("abc", settings);
        Assert.Equal(3, layout.Characters.Count);
        Assert.All(layout.Characters, c =>
        {
            // Without metrics nothing has a size, so each quad collapses onto the box's top left
            // corner: x = 10, y = 20 + 50 = 70.
            Assert.False(c.Visible);
            Assert.Equal(10f, c.Left);
            Assert.Equal(70f, c.Top);
        });
        Assert.Equal(0f, layout.Width);
    }
}
