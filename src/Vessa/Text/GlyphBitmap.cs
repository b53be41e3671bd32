namespace Vessa;

/// <summary>
/// A rasterised glyph: 8-bit coverage, rows from the top. (<see cref="OffsetX"/>, <see cref="OffsetY"/>) is
/// its top-left corner relative to the pen on the baseline, y down.
/// </summary>
public sealed class GlyphBitmap(int width, int height, int offsetX, int offsetY, byte[] coverage)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int OffsetX { get; } = offsetX;
    public int OffsetY { get; } = offsetY;
    public byte[] Coverage { get; } = coverage;

    public byte this[int x, int y] => Coverage[y * Width + x];
}
