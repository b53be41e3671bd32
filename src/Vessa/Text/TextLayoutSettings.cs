namespace Vessa;

/// <summary>Everything a text layout depends on besides the text itself.</summary>
public struct TextLayoutSettings
{
    public Font? Font;

    /// <summary>Em size in layout units.</summary>
    public int FontSize;

    /// <summary>Multiplies the font's baseline-to-baseline distance.</summary>
    public float LineSpacing;

    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;

    /// <summary>Read &lt;color=...&gt;, &lt;b&gt; and &lt;i&gt; tags instead of showing them.</summary>
    public bool RichText;

    public Color Color;

    /// <summary>The rectangle the text is laid out in, in layout units (y up).</summary>
    public Rect Bounds;

    /// <summary>Screen pixels per layout unit: glyphs are sized and snapped in pixels at this scale.</summary>
    public float PixelsPerUnit;

    public static TextLayoutSettings For(Font? font, int fontSize, Rect bounds) => new()
    {
        Font = font,
        FontSize = fontSize,
        LineSpacing = 1f,
        Alignment = TextAnchor.UpperLeft,
        HorizontalOverflow = HorizontalWrapMode.Wrap,
        VerticalOverflow = VerticalWrapMode.Truncate,
        Color = Color.White,
        Bounds = bounds,
        PixelsPerUnit = 1f,
    };
}
