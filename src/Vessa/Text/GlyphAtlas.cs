namespace Vessa;

/// <summary>
/// The glyphs of one font that text has asked for, rasterised once into one texture (white, coverage in
/// alpha) as they first appear. When the texture is full it doubles in size, keeping the glyphs where they
/// are; past <see cref="MaxSize"/> it starts over empty. Either way <see cref="Version"/> changes, and text
/// laid out against an older version asks again for its glyphs.
/// </summary>
public sealed class GlyphAtlas
{
    public const int InitialSize = 512;
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly Font _font;
    private readonly Dictionary<long, AtlasGlyph> _glyphs = [];
    private readonly List<Shelf> _shelves = [];
    private int _size = InitialSize;

    internal GlyphAtlas(Font font)
    {
        _font = font;
        Texture = new Texture2D(_size, _size, font.Name + " glyphs") { filterMode = FilterMode.Point };
    }

    public Texture2D Texture { get; }

    /// <summary>Changes when texture coordinates handed out earlier stop being valid.</summary>
    public int Version { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Where a glyph at a pixel size sits in the texture; rasterised now if it is new.</summary>
    public AtlasGlyph Get(int glyphIndex, int pixelSize)
    {
        var key = ((long)pixelSize << 32) | (uint)glyphIndex;
        if (_glyphs.TryGetValue(key, out var found))
            return found;
        var bitmap = _font.RasterizeGlyphIndex(glyphIndex, pixelSize);
        var entry = Place(bitmap);
        _glyphs[key] = entry;
        return entry;
    }

    /// <summary>Texture coordinates of a glyph: (u min, v min, u max, v max), v = 0 at the bottom.</summary>
    public System.Numerics.Vector4 UVOf(AtlasGlyph g)
    {
        float s = _size;
        return new System.Numerics.Vector4(g.X / s, 1f - (g.Y + g.Height) / s, (g.X + g.Width) / s, 1f - g.Y / s);
    }

    private AtlasGlyph Place(GlyphBitmap bitmap)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0)
            return new AtlasGlyph(0, 0, 0, 0);
        if (!TryReserve(bitmap.Width, bitmap.Height, out var x, out var y))
        {
            Grow();
            if (!TryReserve(bitmap.Width, bitmap.Height, out x, out y))
                throw new InvalidOperationException($"A {bitmap.Width}x{bitmap.Height} glyph doesn't fit a {_size}x{_size} atlas.");
        }
        var pixels = Texture.Pixels;
        for (var row = 0; row < bitmap.Height; row++)
        {
            var dst = ((y + row) * _size + x) * 4;
            var src = row * bitmap.Width;
            for (var col = 0; col < bitmap.Width; col++, dst += 4)
            {
                pixels[dst] = 255;
                pixels[dst + 1] = 255;
                pixels[dst + 2] = 255;
                pixels[dst + 3] = bitmap.Coverage[src + col];
            }
        }
        Texture.Apply();
        return new AtlasGlyph(x, y, bitmap.Width, bitmap.Height);
    }

    // Shelf packing, rows from the top of the texture.
    private bool TryReserve(int w, int h, out int x, out int y)
    {
        var needW = w + Padding;
        var needH = h + Padding;
        foreach (var shelf in _shelves)
        {
            if (shelf.Height >= needH && shelf.Height <= needH * 2 && shelf.Used + needW <= _size)
            {
                x = shelf.Used;
                y = shelf.Y;
                shelf.Used += needW;
                return true;
            }
        }
        var top = _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;
        if (top + needH <= _size && needW <= _size)
        {
            _shelves.Add(new Shelf { Y = top, Height = needH, Used = needW });
            x = 0;
            y = top;
            return true;
        }
        x = y = 0;
        return false;
    }

    private void Grow()
    {
        if (_size >= MaxSize)
        {
            // Start over: text that is still shown asks again for its glyphs.
            _glyphs.Clear();
            _shelves.Clear();
            Array.Clear(Texture.Pixels);
            Texture.Apply();
            Version++;
            return;
        }
        var old = Texture.Pixels;
        var oldSize = _size;
        _size *= 2;
        Texture.Reinitialize(_size, _size);
        var pixels = Texture.Pixels;
        for (var row = 0; row < oldSize; row++)
            Array.Copy(old, row * oldSize * 4, pixels, row * _size * 4, oldSize * 4);
        Texture.Apply();
        Version++;
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int Used;
    }
}
