/*
 * Turns a string into positioned characters and lines in three passes that must run in this order.
 * Classify writes one Item per UTF-16 unit into _items, with its kind, colour and pixel
 * measurements. BreakLines walks those items and fills _ranges with the span of each line. Place
 * then applies alignment and truncation and converts pixels to layout units for _chars and _lines.
 * The passes share these buffers, so one instance can't run two layouts at the same time.
 */
namespace Vessa;

/// <summary>
/// Lays out a string in a rectangle: one <see cref="LaidOutCharacter"/> per UTF-16 unit of the string, in
/// order, so that character i owns quad i. Glyphs are sized at the em size times the pixels per unit and
/// placed on whole pixels at that scale; advances come from the font (no kerning). Lines wrap at spaces,
/// and between Chinese characters except before closing or after opening punctuation; a word wider than
/// the rectangle is cut. The same inputs always give the same result. Buffers are reused between calls.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack in pixels for the fit tests, so that float error in summed advances doesn't wrap a
    /// line that fits exactly.
    /// </summary>
    private const float Tolerance = 0.01f;

    private readonly List<LaidOutCharacter> _chars = [];
    private readonly List<TextLine> _lines = [];
    /// <summary>
    /// Half-open spans, one per line. They follow on from each other without gaps, which is what
    /// keeps character i at index i in _chars.
    /// </summary>
    private readonly List<(int Start, int End)> _ranges = [];
    /// <summary>
    /// Colours to return to when the open colour tags close, innermost on top.
    /// </summary>
    private readonly Stack<Color> _colors = new();
    /// <summary>
    /// Grows but isn't cleared, so entries past the current text's length are left over from
    /// earlier calls.
    /// </summary>
    private Item[] _items = new Item[64];

    /// <summary>
    /// This is the live buffer, not a copy: the next Layout call clears and refills it.
    /// </summary>
    public IReadOnlyList<LaidOutCharacter> Characters => _chars;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The widest line, in layout units (trailing spaces don't count).</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines, shown or not, in layout units.</summary>
    public float Height { get; private set; }

    /// <summary>The glyphs' em size in pixels.</summary>
    public int PixelSize { get; private set; }

    public void Layout(string text, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        _chars.Clear();
        _lines.Clear();
        _ranges.Clear();
        // Zero, negative and NaN scales all become 1, since later steps divide by this value.
        var ppu = settings.PixelsPerUnit > 0f ? settings.PixelsPerUnit : 1f;
        // The glyph size is a whole number of pixels, at least 1: size 14 at 1.25 pixels per unit
        // is 17.5, which rounds to 18.
        var pixelSize = Math.Max(1, (int)MathF.Round(settings.FontSize * ppu));
        PixelSize = pixelSize;
        var font = settings.Font;
        var bounds = settings.Bounds;
        // Without a usable font the characters still get entries, so indexes into the string stay
        // valid.
        if (font is null || !font.IsAlive)
        {
            LayOutEmpty(text, bounds, pixelSize);
            return;
        }

        Classify(text, font, pixelSize, settings);
        // An infinite width makes the overflow test in BreakLines fail every time, so only line
        // breaks in the text start new lines.
        var wrapWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? bounds.Width * ppu : float.PositiveInfinity;
        BreakLines(text.Length, wrapWidth);
        Place(text.Length, font.GetLineMetrics(pixelSize), settings, ppu, pixelSize);
    }

    private void LayOutEmpty(string text, Rect bounds, int pixelSize)
    {
        Width = 0f;
        Height = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            _chars.Add(new LaidOutCharacter
            {
                Codepoint = text[i],
                Left = bounds.X,
                Right = bounds.X,
                Top = bounds.YMax,
                Bottom = bounds.YMax,
                PenX = bounds.X,
                PixelSize = pixelSize,
            });
        }
        _lines.Add(new TextLine(0, text.Length, bounds.YMax, bounds.YMax, 0f, 0f, true));
    }

    private void Classify(string text, Font font, int pixelSize, in TextLayoutSettings settings)
    {
        var n = text.Length;
        // At least doubling keeps reallocations rare: 100 characters grow the first 64 entries to
        // 128.
        if (_items.Length < n)
            Array.Resize(ref _items, Math.Max(n, _items.Length * 2));
        var space = font.GetGlyphMetrics(font.GetGlyphIndex(' '), pixelSize).Advance;
        var color = settings.Color;
        var italic = false;
        _colors.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = text[i];
            if (settings.RichText && c == '<' && RichTextTags.TryRead(text, i, out var end, out var tag, out var tagColor))
            {
                switch (tag)
                {
                    case RichTextTag.ColorOpen:
                        // Saving the current colour lets tags nest: blue inside red inside white
                        // goes back to red, then to white.
                        _colors.Push(color);
                        color = tagColor;
                        break;
                    case RichTextTag.ColorClose:
                        // A closing tag with nothing open is still hidden but leaves the colour
                        // alone.
                        if (_colors.Count > 0)
                            color = _colors.Pop();
                        break;
                    case RichTextTag.ItalicOpen:
                        italic = true;
                        break;
                    case RichTextTag.ItalicClose:
                        italic = false;
                        break;
                }
                // Every character of the tag, the '>' included, keeps an item without width,
                // because removing them would shift all later indexes.
                for (var k = i; k <= end; k++)
                    _items[k] = new Item { Codepoint = text[k], Kind = ItemKind.ZeroWidth, Color = color };
                // The loop's own increment then steps past the '>'.
                i = end;
                continue;
            }

            int cp = c;
            // Both halves of a surrogate pair are needed to find the glyph; the first half's item
            // carries the glyph and its advance.
            var pair = char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]);
            if (pair)
                cp = char.ConvertToUtf32(c, text[i + 1]);
            // A reference into the array, so the assignments below change the stored item and not
            // a copy.
            ref var item = ref _items[i];
            item = new Item { Codepoint = cp, Color = color, Italic = italic };
            if (c == '\n')
            {
                item.Kind = ItemKind.NewLine;
            }
            else if (c == '\t')
            {
                item.Kind = ItemKind.Space;
                item.Advance = space * 4f;
            }
            else if (c == ' ' || c == '\u3000')
            {
                item.Kind = ItemKind.Space;
                item.Advance = font.GetGlyphMetrics(font.GetGlyphIndex(cp), pixelSize).Advance;
            }
            else if (c < ' ' || (char.IsSurrogate(c) && !pair))
            {
                // Other control characters and unpaired surrogates take no room and show nothing.
                item.Kind = ItemKind.ZeroWidth;
            }
            else
            {
                var m = font.GetGlyphMetrics(font.GetGlyphIndex(cp), pixelSize);
                item.Kind = ItemKind.Glyph;
                item.Glyph = m.GlyphIndex;
                item.Advance = m.Advance;
                item.X0 = m.X0;
                item.Y0 = m.Y0;
                item.X1 = m.X1;
                item.Y1 = m.Y1;
            }
            if (pair)
            {
                // The second half gets its own empty item, which keeps one item per UTF-16 unit.
                i++;
                _items[i] = new Item { Codepoint = text[i], Kind = ItemKind.ZeroWidth, Color = color };
            }
        }
    }

    /// <summary>
    /// Fills each line until a glyph no longer fits, then goes back to the last break point. With
    /// advances of 10 and a width of 35, "ab cd" reaches 30 after the space and 40 at 'c', so the
    /// lines are (0, 3) and (3, 5).
    /// </summary>
    private void BreakLines(int n, float wrapWidth)
    {
        var lineStart = 0;
        var lastBreak = -1;
        var pen = 0f;
        var hasContent = false;
        var i = 0;
        while (i < n)
        {
            ref var item = ref _items[i];
            switch (item.Kind)
            {
                case ItemKind.NewLine:
                    // The line break belongs to the line it ends. A text ending in one gets an
                    // empty last line: "a\n" gives (0, 2) and (2, 2).
                    _ranges.Add((lineStart, i + 1));
                    lineStart = i + 1;
                    lastBreak = -1;
                    pen = 0f;
                    hasContent = false;
                    i++;
                    continue;
                case ItemKind.ZeroWidth:
                    i++;
                    continue;
                case ItemKind.Space:
                    pen += item.Advance;
                    // The next line may start after the space. Spaces aren't tested against the
                    // width, so trailing ones stay on their line even past the edge.
                    lastBreak = i + 1;
                    hasContent = true;
                    i++;
                    continue;
            }
            // Must come before the width test, so that a glyph that doesn't fit can itself start
            // the next line.
            if (hasContent && CanBreakBefore(i, lineStart))
                lastBreak = i;
            // Needing hasContent puts at least one glyph on a line however narrow the rectangle
            // is; without it the loop would never advance.
            if (hasContent && pen + item.Advance > wrapWidth + Tolerance)
            {
                // With no break point on this line, the word is cut right before the glyph that
                // doesn't fit.
                var at = lastBreak > lineStart ? lastBreak : i;
                _ranges.Add((lineStart, at));
                lineStart = at;
                lastBreak = -1;
                pen = 0f;
                hasContent = false;
                // Scanning resumes at the new line's start, so glyphs already passed after the
                // break are measured again from zero.
                i = at;
                continue;
            }
            pen += item.Advance;
            hasContent = true;
            i++;
        }
        // Added even for an empty string, so there is at least one line.
        _ranges.Add((lineStart, n));
    }

    /// <summary>
    /// Looks past zero-width items, so a tag between two ideographs doesn't prevent a break. A
    /// space before the glyph gives false because BreakLines has already recorded that break.
    /// </summary>
    private bool CanBreakBefore(int i, int lineStart)
    {
        var prev = i - 1;
        while (prev >= lineStart && _items[prev].Kind == ItemKind.ZeroWidth)
            prev--;
        if (prev < lineStart || _items[prev].Kind != ItemKind.Glyph)
            return false;
        var cur = _items[i].Codepoint;
        var before = _items[prev].Codepoint;
        return (LineBreaking.IsCjk(cur) || LineBreaking.IsCjk(before)) && !LineBreaking.NoBreakBefore(cur) && !LineBreaking.NoBreakAfter(before);
    }

    private void Place(int n, FontLineMetrics metrics, in TextLayoutSettings settings, float ppu, int pixelSize)
    {
        var bounds = settings.Bounds;
        var spacing = settings.LineSpacing;
        var lineHeight = metrics.LineHeight * spacing;
        var glyphHeight = metrics.Ascent - metrics.Descent;
        var lineCount = _ranges.Count;
        var heightPx = bounds.Height * ppu;
        var widthPx = bounds.Width * ppu;

        var shown = lineCount;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            shown = 0;
            // Counts the lines whose full glyph height fits. With a glyph height of 20, a line
            // height of 24 and 50 pixels of room, the lines end at 20, 44 and 68, so two are
            // shown. Even the first can be hidden.
            while (shown < lineCount && glyphHeight + shown * lineHeight <= heightPx + Tolerance)
                shown++;
        }
        var shownHeight = shown > 0 ? glyphHeight + (shown - 1) * lineHeight : 0f;
        Height = (glyphHeight + (lineCount - 1) * lineHeight) / ppu;

        var (hFactor, vFactor) = Factors(settings.Alignment);
        // Only shown lines are aligned. When they overflow the rectangle this is negative for
        // middle and bottom alignment, and the text starts above the top edge.
        var yOffset = MathF.Round((heightPx - shownHeight) * vFactor);
        var widest = 0f;

        for (var line = 0; line < lineCount; line++)
        {
            var (start, end) = _ranges[line];
            var isShown = line < shown;
            // Worked out from the line number rather than by adding to the previous baseline, so
            // rounding errors don't build up.
            var baseline = yOffset + MathF.Round(metrics.Ascent + line * lineHeight);
            var lineTop = baseline - metrics.Ascent;
            var width = MeasureLine(start, end);
            widest = MathF.Max(widest, width);
            var xOffset = MathF.Round((widthPx - width) * hFactor);
            var pen = 0f;
            // Pixel positions run down from the rectangle's top; subtracting from YMax turns them
            // into y up.
            var topLocal = bounds.YMax - lineTop / ppu;
            for (var i = start; i < end; i++)
            {
                ref var item = ref _items[i];
                var penPx = xOffset + pen;
                var penLocal = bounds.X + penPx / ppu;
                var c = new LaidOutCharacter
                {
                    Codepoint = item.Codepoint,
                    GlyphIndex = item.Glyph,
                    PenX = penLocal,
                    Line = line,
                    Color = item.Color,
                    Italic = item.Italic,
                    PixelSize = pixelSize,
                    Left = penLocal,
                    Right = penLocal,
                    Top = topLocal,
                    Bottom = topLocal,
                };
                if (item.Kind is ItemKind.Glyph or ItemKind.Space)
                {
                    c.Advance = item.Advance / ppu;
                    pen += item.Advance;
                }
                if (item.Kind == ItemKind.Glyph && isShown && item.X1 > item.X0 && item.Y1 > item.Y0)
                {
                    // Only the drawn position is rounded; pen keeps its fraction. Advances of 7.4
                    // put glyphs at 0, 7 and 15, not 0, 7 and 14.
                    var x = MathF.Round(penPx);
                    c.Left = bounds.X + (x + item.X0) / ppu;
                    c.Right = bounds.X + (x + item.X1) / ppu;
                    c.Top = bounds.YMax - (baseline + item.Y0) / ppu;
                    c.Bottom = bounds.YMax - (baseline + item.Y1) / ppu;
                    c.Visible = true;
                }
                // Hidden and empty characters are added too, which keeps the list in step with the
                // string.
                _chars.Add(c);
            }
            _lines.Add(new TextLine(start, end - start, topLocal, bounds.YMax - baseline / ppu, lineHeight / ppu, width / ppu, isShown));
        }
        Width = widest / ppu;
    }

    /// <summary>Pen distance to the end of the line's last glyph; trailing spaces and breaks don't count.</summary>
    private float MeasureLine(int start, int end)
    {
        var pen = 0f;
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            ref var item = ref _items[i];
            if (item.Kind is ItemKind.Glyph or ItemKind.Space)
                pen += item.Advance;
            if (item.Kind == ItemKind.Glyph)
                width = pen;
        }
        return width;
    }

    /// <summary>
    /// Reads the anchor as a 3 by 3 grid: the remainder is the column, the quotient the row. Value
    /// 5 gives (1, 0.5), the right edge at middle height. Values outside 0 to 8 count as 0.
    /// </summary>
    private static (float H, float V) Factors(TextAnchor anchor)
    {
        var index = (int)anchor;
        if (index is < 0 or > 8)
            index = 0;
        return ((index % 3) * 0.5f, (index / 3) * 0.5f);
    }

    private enum ItemKind : byte
    {
        Glyph,
        Space,
        NewLine,
        ZeroWidth,
    }

    /// <summary>
    /// What Classify learns about one UTF-16 unit. Advance and the box are in pixels, with y down
    /// from the baseline.
    /// </summary>
    private struct Item
    {
        public int Codepoint;
        public int Glyph;
        public float Advance;
        public int X0, Y0, X1, Y1;
        public ItemKind Kind;
        public Color Color;
        public bool Italic;
    }
}
