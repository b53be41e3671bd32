namespace Vessa;

/// <summary>
/// One glyph at one pixel size: the pen advance in pixels and the box its bitmap covers, in whole pixels
/// relative to the pen on the baseline with y down (so <see cref="Y0"/> is negative above the baseline).
/// </summary>
public readonly record struct GlyphMetrics(int GlyphIndex, float Advance, int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool HasInk => X1 > X0 && Y1 > Y0;
}
