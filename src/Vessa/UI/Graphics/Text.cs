using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// A text label. Every character of <see cref="text"/> (each UTF-16 unit, tags and spaces included) owns four
/// consecutive vertices of <see cref="characterVertices"/> in the rectangle's space: upper-left, upper-right,
/// lower-right, lower-left of its glyph box; a character without ink has all four at its pen position on the
/// top of its line. Sizes are em sizes (at size 32 one em is 32 units). Glyphs are rasterised at the size
/// times the canvas scale factor, so that they land on whole screen pixels. Without a font of its own the
/// label uses <see cref="Font.Default"/>.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private const float ItalicSlant = 0.2f;

    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public float lineSpacing = 1f;
    public bool richText;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private readonly List<UIVertex> _charVertices = [];
    private Inputs _laidOut;
    private bool _hasLayout;
    private Inputs _widthMeasured;
    private float _preferredWidth;
    private bool _hasWidth;
    private Inputs _heightMeasured;
    private float _preferredHeight;
    private bool _hasHeight;
    private float _frameScale;
    private int _frameScaleStamp = -1;

    /// <summary>The font the label draws with: its own, else the default one.</summary>
    public Font? EffectiveFont => font is not null && font.IsAlive ? font : Font.Default;

    public override Texture2D? mainTexture => EffectiveFont?.Atlas.Texture;

    /// <summary>The current layout (lines, characters), brought up to date first.</summary>
    public TextLayout layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Four vertices per character, in the rectangle's space, brought up to date first.</summary>
    public IReadOnlyList<UIVertex> characterVertices
    {
        get
        {
            EnsureLayout();
            return _charVertices;
        }
    }

    public int characterCount => text.Length;

    /// <summary>Writes the quad of character <paramref name="index"/>: upper-left, upper-right, lower-right, lower-left.</summary>
    public void GetCharacterQuad(int index, Span<Vector3> corners)
    {
        EnsureLayout();
        if ((uint)index >= (uint)(_charVertices.Count / 4))
            throw new ArgumentOutOfRangeException(nameof(index), $"The text has {_charVertices.Count / 4} characters.");
        for (var k = 0; k < 4; k++)
            corners[k] = _charVertices[index * 4 + k].position;
    }

    public float minWidth => 0f;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var inputs = Capture(CurrentScale()) with { Width = 0f, Height = 0f, Alignment = TextAnchor.UpperLeft };
            if (!_hasWidth || !inputs.Equals(_widthMeasured))
            {
                var s = Settings(inputs) with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow };
                _measure.Layout(text, s);
                _preferredWidth = _measure.Width;
                _widthMeasured = inputs;
                _hasWidth = true;
            }
            return _preferredWidth;
        }
    }

    /// <summary>The height of all lines when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var inputs = Capture(CurrentScale()) with { Height = 0f, Alignment = TextAnchor.UpperLeft };
            if (!_hasHeight || !inputs.Equals(_heightMeasured))
            {
                var s = Settings(inputs) with { VerticalOverflow = VerticalWrapMode.Overflow };
                _measure.Layout(text, s);
                _preferredHeight = _measure.Height;
                _heightMeasured = inputs;
                _hasHeight = true;
            }
            return _preferredHeight;
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Lays the text out now if anything it depends on changed.</summary>
    public void EnsureLayout()
    {
        var inputs = Capture(CurrentScale());
        if (_hasLayout && inputs.Equals(_laidOut))
            return;
        // Asking for new glyphs can grow the atlas and move the ones taken before: then lay out again.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            _layout.Layout(text, Settings(inputs));
            BuildCharacterVertices(inputs.Font);
            var version = inputs.Font?.Atlas.Version ?? 0;
            if (version == inputs.AtlasVersion)
                break;
            inputs = inputs with { AtlasVersion = version };
        }
        _laidOut = inputs;
        _hasLayout = true;
    }

    /// <summary>Called by the UI pass with the canvas scale factor, saving a lookup up the tree.</summary>
    internal void SetFrameScale(float scale)
    {
        _frameScale = scale;
        _frameScaleStamp = Time.FrameCount;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        EnsureLayout();
        var chars = _layout.Characters;
        for (var i = 0; i < chars.Count; i++)
        {
            var b = mesh.VertexCount;
            for (var k = 0; k < 4; k++)
            {
                var v = _charVertices[i * 4 + k];
                v.color = Multiply(v.color, color);
                mesh.Vertices.Add(v);
            }
            if (chars[i].Visible)
            {
                mesh.AddTriangle(b, b + 1, b + 2);
                mesh.AddTriangle(b + 2, b + 3, b);
            }
        }
    }

    protected override bool InputsChanged() => !_hasLayout || !Capture(CurrentScale()).Equals(_laidOut);

    private void BuildCharacterVertices(Font? f)
    {
        _charVertices.Clear();
        var chars = _layout.Characters;
        var lines = _layout.Lines;
        var atlas = f?.Atlas;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            var uv = Vector4.Zero;
            if (c.Visible && atlas is not null)
                uv = atlas.UVOf(atlas.Get(c.GlyphIndex, c.PixelSize));
            var slantTop = 0f;
            var slantBottom = 0f;
            if (c.Italic && c.Visible && c.Line < lines.Count)
            {
                var baseline = lines[c.Line].Baseline;
                slantTop = (c.Top - baseline) * ItalicSlant;
                slantBottom = (c.Bottom - baseline) * ItalicSlant;
            }
            _charVertices.Add(UIVertex.At(c.Left + slantTop, c.Top, c.Color, uv.X, uv.W));
            _charVertices.Add(UIVertex.At(c.Right + slantTop, c.Top, c.Color, uv.Z, uv.W));
            _charVertices.Add(UIVertex.At(c.Right + slantBottom, c.Bottom, c.Color, uv.Z, uv.Y));
            _charVertices.Add(UIVertex.At(c.Left + slantBottom, c.Bottom, c.Color, uv.X, uv.Y));
        }
    }

    private float CurrentScale()
    {
        if (_frameScaleStamp == Time.FrameCount && _frameScale > 0f)
            return _frameScale;
        var c = canvas;
        var s = c is null ? 1f : c.rootCanvas.scaleFactor;
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    private Inputs Capture(float scale)
    {
        var f = EffectiveFont;
        var r = rectTransform.Rect;
        return new Inputs(text ?? "", f, fontSize, lineSpacing, richText, alignment, horizontalOverflow, verticalOverflow,
            r.X, r.Y, r.Width, r.Height, scale, f?.Atlas.Version ?? 0);
    }

    private static TextLayoutSettings Settings(in Inputs i) => new()
    {
        Font = i.Font,
        FontSize = i.FontSize,
        LineSpacing = i.LineSpacing,
        Alignment = i.Alignment,
        HorizontalOverflow = i.Horizontal,
        VerticalOverflow = i.Vertical,
        RichText = i.RichText,
        Color = Color.White,
        Bounds = new Rect(i.X, i.Y, i.Width, i.Height),
        PixelsPerUnit = i.Scale,
    };

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private readonly record struct Inputs(
        string Text, Font? Font, int FontSize, float LineSpacing, bool RichText, TextAnchor Alignment,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, float X, float Y, float Width, float Height,
        float Scale, int AtlasVersion);
}
