namespace Vessa;

/// <summary>
/// One character of laid-out text (one UTF-16 unit of the string): its glyph and the box its quad covers,
/// in layout units with y up. A character without ink (a space, a line break, a rich-text tag, a hidden
/// line) has an empty box at its pen position on the top of its line, and is not <see cref="Visible"/>.
/// </summary>
public struct LaidOutCharacter
{
    public int Codepoint;
    public int GlyphIndex;
    public float Left;
    public float Top;
    public float Right;
    public float Bottom;

    /// <summary>Where the pen was before this character, and where it went after it (layout units).</summary>
    public float PenX;
    public float Advance;

    public int Line;
    public Color Color;
    public bool Italic;

    /// <summary>The glyph has ink and its line is shown.</summary>
    public bool Visible;

    /// <summary>The glyph's pixel size in the font's atlas.</summary>
    public int PixelSize;
}
