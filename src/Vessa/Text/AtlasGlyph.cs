namespace Vessa;

/// <summary>A glyph's place in its atlas texture, in pixels from the top-left.</summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height);
