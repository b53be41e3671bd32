using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Vessa;

/// <summary>
/// A TrueType face (a .ttf file, or one face of a .ttc collection) read with stb_truetype. Sizes are em
/// sizes in pixels: at size s one em is s pixels (scale = stbtt_ScaleForMappingEmToPixels). Glyph indexes,
/// metrics and advances are cached per size. Main thread only.
/// </summary>
public sealed unsafe class Font : EngineObject, IAssetKeyed
{
    private readonly stbtt_fontinfo _info;
    private readonly Dictionary<int, int> _glyphOfCodepoint = [];
    private readonly Dictionary<long, GlyphMetrics> _metrics = [];
    private GlyphAtlas? _atlas;

    private Font(byte[] data, int faceIndex, string name, string path) : base(name)
    {
        int offset;
        fixed (byte* p = data)
        {
            var faces = stbtt_GetNumberOfFonts(p);
            if (faces <= 0)
                throw new InvalidDataException($"'{name}' is not a TrueType font or collection.");
            if (faceIndex < 0 || faceIndex >= faces)
                throw new ArgumentOutOfRangeException(nameof(faceIndex), $"'{name}' has {faces} face(s); face {faceIndex} doesn't exist.");
            offset = stbtt_GetFontOffsetForIndex(p, faceIndex);
        }
        if (offset < 0)
            throw new InvalidDataException($"'{name}' has no face {faceIndex}.");
        _info = CreateFont(data, offset) ?? throw new InvalidDataException($"'{name}' face {faceIndex} could not be read.");
        FaceIndex = faceIndex;
        Path = path;

        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        UnitsPerEm = (int)MathF.Round(1f / stbtt_ScaleForMappingEmToPixels(_info, 1f));
    }

    /// <summary>Reads face <paramref name="faceIndex"/> of a font file (.ttf, .otf with TrueType outlines, .ttc).</summary>
    public static Font FromFile(string path, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        var data = File.ReadAllBytes(path);
        return new Font(data, faceIndex, System.IO.Path.GetFileNameWithoutExtension(path), path);
    }

    public static Font FromBytes(byte[] data, int faceIndex = 0, string name = "Font")
    {
        ArgumentNullException.ThrowIfNull(data);
        return new Font(data, faceIndex, name, "");
    }

    /// <summary>The font the UI uses when a text names none; see <see cref="FontLocator"/>. Null when no font exists.</summary>
    public static Font? Default => FontLocator.DefaultFont;

    /// <summary>The file it was read from, or "" when read from bytes.</summary>
    public string Path { get; }

    public int FaceIndex { get; }

    public string AssetKey { get; set; } = "";

    /// <summary>Font units per em (2048 for most TrueType fonts).</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>The glyph cache that text draws from; made on first use.</summary>
    public GlyphAtlas Atlas => _atlas ??= new GlyphAtlas(this);

    /// <summary>Pixels per font unit at em size <paramref name="size"/>.</summary>
    public float ScaleForSize(float size) => stbtt_ScaleForMappingEmToPixels(_info, size);

    /// <summary>Pixels per font unit when ascent minus descent is <paramref name="height"/> pixels (how some toolkits read a size).</summary>
    public float ScaleForPixelHeight(float height) => stbtt_ScaleForPixelHeight(_info, height);

    public FontLineMetrics GetLineMetrics(float size)
    {
        var scale = ScaleForSize(size);
        return new FontLineMetrics(Ascent * scale, Descent * scale, LineGap * scale);
    }

    /// <summary>The glyph for a code point, 0 (the missing glyph) when the font has none.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if (!_glyphOfCodepoint.TryGetValue(codepoint, out var glyph))
        {
            glyph = stbtt_FindGlyphIndex(_info, codepoint);
            _glyphOfCodepoint[codepoint] = glyph;
        }
        return glyph;
    }

    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    /// <summary>Advance and bitmap box of a glyph at a whole-pixel em size, cached.</summary>
    public GlyphMetrics GetGlyphMetrics(int glyphIndex, int pixelSize)
    {
        var key = ((long)pixelSize << 32) | (uint)glyphIndex;
        if (_metrics.TryGetValue(key, out var m))
            return m;
        var scale = ScaleForSize(pixelSize);
        int advance, bearing, x0, y0, x1, y1;
        stbtt_GetGlyphHMetrics(_info, glyphIndex, &advance, &bearing);
        if (stbtt_IsGlyphEmpty(_info, glyphIndex) != 0)
        {
            x0 = y0 = x1 = y1 = 0;
        }
        else
        {
            stbtt_GetGlyphBitmapBox(_info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        }
        m = new GlyphMetrics(glyphIndex, advance * scale, x0, y0, x1, y1);
        _metrics[key] = m;
        return m;
    }

    /// <summary>
    /// Draws a code point's glyph at em size <paramref name="size"/> into an 8-bit coverage bitmap (rows from
    /// the top). The offsets place its top-left corner relative to the pen on the baseline (y down).
    /// </summary>
    public GlyphBitmap RasterizeGlyph(int codepoint, int size) => RasterizeGlyphIndex(GetGlyphIndex(codepoint), size);

    public GlyphBitmap RasterizeGlyphIndex(int glyphIndex, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var m = GetGlyphMetrics(glyphIndex, size);
        var w = m.X1 - m.X0;
        var h = m.Y1 - m.Y0;
        if (w <= 0 || h <= 0)
            return new GlyphBitmap(0, 0, m.X0, m.Y0, []);
        var pixels = new byte[w * h];
        var scale = ScaleForSize(size);
        fixed (byte* p = pixels)
            stbtt_MakeGlyphBitmap(_info, p, w, h, w, scale, scale, glyphIndex);
        return new GlyphBitmap(w, h, m.X0, m.Y0, pixels);
    }

    internal override void DestroyNow()
    {
        if (!IsAlive)
            return;
        _info.Dispose();
        base.DestroyNow();
    }
}
