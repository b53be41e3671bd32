namespace Vessa;

/// <summary>
/// A picture in memory: RGBA32 pixels, straight alpha, rows from the top down (as image files store them).
/// Texture coordinates have v = 0 at the bottom row. A host uploads the pixels to the GPU and uploads again
/// whenever <see cref="Version"/> has changed.
/// </summary>
public sealed class Texture2D : EngineObject, ICloneableAsset, IAssetKeyed
{
    private byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture2D") : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps existing RGBA32 pixels (top row first); the array is kept, not copied.</summary>
    public Texture2D(int width, int height, byte[] rgba32, string name = "Texture2D") : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba32);
        if (rgba32.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA32, got {rgba32.Length}.", nameof(rgba32));
        Width = width;
        Height = height;
        _pixels = rgba32;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    public FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>The asset key it was loaded under, or "" for a texture made in code.</summary>
    public string AssetKey { get; set; } = "";

    /// <summary>RGBA32, straight alpha, top row first. Call <see cref="Apply"/> after writing into it.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Changes whenever the pixels or the size changed; hosts re-upload when it differs from theirs.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel at (x, y) counted from the bottom-left, as texture coordinates are.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = IndexOf(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets the pixel at (x, y) counted from the bottom-left; call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = IndexOf(x, y);
        _pixels[i] = color.R8;
        _pixels[i + 1] = color.G8;
        _pixels[i + 2] = color.B8;
        _pixels[i + 3] = color.A8;
    }

    public void Fill(Color color)
    {
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = color.R8;
            _pixels[i + 1] = color.G8;
            _pixels[i + 2] = color.B8;
            _pixels[i + 3] = color.A8;
        }
        Apply();
    }

    /// <summary>Marks the pixels as changed so that hosts upload them again.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Apply();
    }

    public EngineObject CloneAsset()
    {
        var copy = new Texture2D(Width, Height, (byte[])_pixels.Clone(), Name) { filterMode = filterMode };
        return copy;
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} texture.");
        return ((Height - 1 - y) * Width + x) * 4;
    }
}
