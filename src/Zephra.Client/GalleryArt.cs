using System.Numerics;
using Vessa;

namespace Zephra.Client;

/// <summary>
/// The gallery's pictures, drawn in code and handed to the template by asset key: white shapes (tinted by
/// the widgets' colours) with soft edges, a nine-slice panel, a check mark, a star, a checker pattern.
/// </summary>
internal sealed class GalleryArt : IAssetResolver
{
    public const string Panel = "Assets/Art/Gallery/panel.png";
    public const string ButtonFrame = "Assets/Art/Gallery/button.png";
    public const string Box = "Assets/Art/Gallery/box.png";
    public const string Check = "Assets/Art/Gallery/check.png";
    public const string Knob = "Assets/Art/Gallery/knob.png";
    public const string Star = "Assets/Art/Gallery/star.png";
    public const string Disc = "Assets/Art/Gallery/disc.png";
    public const string Checker = "Assets/Art/Gallery/checker.png";
    public const string Ground = "Assets/Art/Gallery/ground.png";

    /// <summary>The panel sprite's border in pixels on every side; its middle is plain white.</summary>
    public const int PanelBorder = 16;

    /// <summary>The grey of the ground below its white top band (the top three of its sixteen rows).</summary>
    public const float GroundBodyGrey = 0.8f;

    private static readonly Color s_checkerLight = new(0.96f, 0.90f, 0.70f);
    private static readonly Color s_checkerDark = new(0.20f, 0.55f, 0.60f);

    private readonly Dictionary<string, Sprite> _sprites = [];

    public EngineObject? Resolve(string key, Type type)
    {
        var sprite = SpriteOf(key);
        if (sprite is null)
            return null;
        if (type.IsAssignableFrom(typeof(Sprite)))
            return sprite;
        return type.IsAssignableFrom(typeof(Texture2D)) ? sprite.Texture : null;
    }

    /// <summary>The sprite under a gallery key, drawn on first use; null for other keys.</summary>
    public Sprite? SpriteOf(string key)
    {
        if (_sprites.TryGetValue(key, out var found))
            return found;
        Sprite? made = key switch
        {
            Panel => Sliced(key, 48, PanelBorder, RoundedFrame(12f, 2f, 0.72f)),
            ButtonFrame => Sliced(key, 32, 10, RoundedFrame(8f, 0f, 1f)),
            Box => Sliced(key, 32, 8, RoundedFrame(6f, 3f, 0.55f)),
            Check => Whole(key, 32, CheckMark),
            Knob => Whole(key, 32, (x, y, s) => Coverage(Vector2.Distance(new(x, y), new(s / 2f, s / 2f)) - (s / 2f - 1f))),
            Disc => Whole(key, 100, (x, y, s) => Coverage(Vector2.Distance(new(x, y), new(s / 2f, s / 2f)) - (s / 2f - 1f))),
            Star => Whole(key, 64, StarShape),
            Checker => Sprite.Create(Paint(key, 64, 64, CheckerPattern, FilterMode.Point)),
            Ground => Sprite.Create(Paint(key, 108, 16, GroundBands, FilterMode.Point), pixelsPerUnit: 20f),
            _ => null,
        };
        if (made is not null)
            _sprites[key] = made;
        return made;
    }

    /// <summary>The colour of a pixel, given its centre (y up) in a picture <paramref name="size"/> pixels wide.</summary>
    private delegate Color Shade(float x, float y, float size);

    /// <summary>How much of a white pixel a shape covers.</summary>
    private delegate float Cover(float x, float y, float size);

    private static Sprite Sliced(string key, int size, int border, Shade shade) =>
        Sprite.Create(Paint(key, size, size, shade, FilterMode.Bilinear), new Vector4(border, border, border, border));

    private static Sprite Whole(string key, int size, Cover cover) =>
        Sprite.Create(Paint(key, size, size, (x, y, s) => Color.White with { A = cover(x, y, s) }, FilterMode.Bilinear));

    private static Texture2D Paint(string key, int width, int height, Shade shade, FilterMode filter)
    {
        var texture = new Texture2D(width, height, Path.GetFileNameWithoutExtension(key)) { filterMode = filter, AssetKey = key };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, shade(x + 0.5f, y + 0.5f, width));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A rounded square, white inside, with a rim of <paramref name="rim"/> pixels at grey <paramref name="rimGrey"/>.</summary>
    private static Shade RoundedFrame(float radius, float rim, float rimGrey) => (x, y, s) =>
    {
        var d = RoundedSquareDistance(x, y, s, radius);
        var grey = rim > 0f && d > -rim ? rimGrey : 1f;
        return new Color(grey, grey, grey, Coverage(d));
    };

    private static float RoundedSquareDistance(float x, float y, float size, float radius)
    {
        var half = size / 2f;
        var q = new Vector2(MathF.Abs(x - half), MathF.Abs(y - half)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float CheckMark(float x, float y, float s)
    {
        var a = new Vector2(0.2f, 0.5f) * s;
        var b = new Vector2(0.42f, 0.25f) * s;
        var c = new Vector2(0.82f, 0.78f) * s;
        var p = new Vector2(x, y);
        return Coverage(MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c)) - s * 0.08f);
    }

    private static float StarShape(float x, float y, float s)
    {
        var p = new Vector2(x, y) - new Vector2(s / 2f);
        var angle = MathF.Atan2(p.Y, p.X) - MathF.PI / 2f;
        var sector = MathF.PI * 2f / 5f;
        var t = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        var radius = s * (0.2f + 0.28f * t * t);
        return Coverage(p.Length() - radius);
    }

    private static Color CheckerPattern(float x, float y, float s) => ((int)(x / 8f) + (int)(y / 8f)) % 2 == 0 ? s_checkerLight : s_checkerDark;

    // A lighter band of grass along the top; the renderer's tint gives the colour.
    private static Color GroundBands(float x, float y, float s) => y > 13f ? Color.White : new Color(GroundBodyGrey, GroundBodyGrey, GroundBodyGrey);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Coverage of a pixel by a shape at signed distance <paramref name="d"/> (negative inside): a one-pixel soft edge.</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);
}
