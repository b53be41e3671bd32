using System.Numerics;
using StbImageSharp;
using Vessa;
using Vessa.UI;
using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

using Text = Vessa.UI.Text;

/// <summary>
/// Opens the gallery in the real window under a virtual X server, then checks its picture against the same
/// gallery laid out here on the headless host: the panel's colour, the Chinese title's glyphs pixel by pixel,
/// and the world of sprites below the panel.
/// </summary>
[Collection(GalleryCollection.Name)]
public sealed class GallerySmokeTests
{
    private const int Frames = 120;
    private const int Tolerance = 4;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [XvfbFact]
    public void The_gallery_window_shows_the_panel_the_chinese_title_and_the_world_below_it()
    {
        using var folder = new TempFolder();
        var shot = folder.File("gallery.png");
        var outcome = ClientProcess.Run(
            ["--gallery", "--frames", Frames.ToString(), "--screenshot", shot, "--size", "540x960", "--data", folder.File("data")],
            Timeout,
            wrapper: [XvfbFactAttribute.XvfbRun!, "-a", "-s", "-screen 0 1280x1024x24"]);
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        var picture = new Picture(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
        Assert.Equal((GalleryHarness.Width, GalleryHarness.Height), (picture.Width, picture.Height));

        using var gallery = new GalleryHarness();
        CheckPanel(picture, gallery);
        CheckTitle(picture, gallery);
        CheckWorld(picture, gallery);
    }

    /// <summary>Where nothing is drawn over the panel (and away from its rim), the picture has the panel's colour.</summary>
    private static void CheckPanel(Picture picture, GalleryHarness gallery)
    {
        var panel = gallery.Part<Image>("Panel");
        var covered = gallery.Window.GetComponentsInChildren<Graphic>()
            .Where(g => g != panel && g.depth > panel.depth)
            .Select(g => GalleryHarness.ScreenRect(g.rectTransform))
            .ToList();
        var inner = Inset(GalleryHarness.ScreenRect(panel.rectTransform), GalleryArt.PanelBorder);
        var free = 0;
        var wrong = new List<(int X, int Y, (byte, byte, byte) Colour)>();
        foreach (var (x, y) in Pixels(inner))
        {
            var centre = new Vector2(x + 0.5f, y + 0.5f);
            if (covered.Any(r => r.Contains(centre)))
                continue;
            free++;
            if (!picture.Near(x, y, panel.color))
                wrong.Add((x, y, picture.At(x, y)));
        }
        Assert.True(free > 20_000, $"only {free} pixels of the panel are free of widgets");
        Assert.True(wrong.Count <= free / 100, $"{wrong.Count} of {free} free panel pixels are not the panel's colour {panel.color}; the first: {string.Join(", ", wrong.Take(5))}");
    }

    /// <summary>The title's dark pixels are its glyphs, and each glyph shows the headless atlas's coverage.</summary>
    private static void CheckTitle(Picture picture, GalleryHarness gallery)
    {
        var title = gallery.Part<Text>("Panel/Title");
        var font = title.EffectiveFont;
        Assert.NotNull(font);
        Assert.True(font!.HasGlyph('欢'), $"the UI font {font.Path} has no Chinese glyphs");
        var background = gallery.Part<Image>("Panel").color;
        var ink = title.color;
        var titleRect = GalleryHarness.ScreenRect(title.rectTransform);

        var glyphs = GlyphBoxes(title);
        Assert.Equal(title.text.Length, glyphs.Count);
        var dark = 0;
        var darkOutside = 0;
        foreach (var (x, y) in Pixels(titleRect))
        {
            if (picture.Luma(x, y) >= 100)
                continue;
            dark++;
            if (!glyphs.Any(g => g.Box.Contains(new Vector2(x + 0.5f, y + 0.5f))))
                darkOutside++;
        }
        Assert.True(dark > 300, $"only {dark} dark pixels inside the title's rectangle {titleRect}");
        Assert.Equal(0, darkOutside);

        var atlas = font.Atlas.Texture;
        var compared = 0;
        var mismatched = new List<string>();
        foreach (var (box, glyph) in glyphs)
        {
            foreach (var (x, y) in Pixels(box))
            {
                var column = glyph.X + (x - (int)box.X);
                var row = glyph.Y + ((int)box.YMax - 1 - y);
                var coverage = atlas.Pixels[(row * atlas.Width + column) * 4 + 3] / 255f;
                var expected = Color.Lerp(background, ink, coverage);
                compared++;
                if (!picture.Near(x, y, expected, Tolerance + 2))
                    mismatched.Add($"({x}, {y}) is {picture.At(x, y)}, expected {expected}");
            }
        }
        Assert.True(mismatched.Count <= compared / 50, $"{mismatched.Count} of {compared} glyph pixels differ from the atlas: {string.Join("; ", mismatched.Take(5))}");
    }

    /// <summary>The ground covers the bottom, its higher order puts it over the sun, the sun shows above it, the sky beside.</summary>
    private static void CheckWorld(Picture picture, GalleryHarness gallery)
    {
        var camera = gallery.Scene.RootObjects.Single(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        var ground = gallery.Scene.RootObjects.Single(o => o.Name == "Ground").GetComponent<SpriteRenderer>()!;
        var groundTop = camera.WorldToScreenPoint(GalleryScene.GroundPosition + new Vector3(0f, ground.sprite!.Rect.Height / ground.sprite.PixelsPerUnit / 2f, 0f)).Y;
        var sun = camera.WorldToScreenPoint(GalleryScene.SunPosition);
        var tint = GalleryScene.GroundTint;
        var body = new Color(tint.R * GalleryArt.GroundBodyGrey, tint.G * GalleryArt.GroundBodyGrey, tint.B * GalleryArt.GroundBodyGrey);

        Assert.True(picture.Near(20, 10, body), $"ground body at (20, 10) is {picture.At(20, 10)}, expected {body}");
        var overlap = ((int)sun.X, (int)(groundTop - 30f));
        Assert.True(picture.Near(overlap.Item1, overlap.Item2, body), $"where ground and sun overlap {overlap} is {picture.At(overlap.Item1, overlap.Item2)}, expected the ground {body}");
        var sunShows = ((int)sun.X, (int)(groundTop + 20f));
        Assert.True(picture.Near(sunShows.Item1, sunShows.Item2, GalleryScene.SunTint), $"the sun at {sunShows} is {picture.At(sunShows.Item1, sunShows.Item2)}");
        var sky = (5, (int)(groundTop + 20f));
        Assert.True(picture.Near(sky.Item1, sky.Item2, GalleryScene.Sky), $"the sky at {sky} is {picture.At(sky.Item1, sky.Item2)}");
    }

    /// <summary>Each character's quad on the screen (whole pixels) and its glyph's place in the atlas.</summary>
    private static List<(Rect Box, AtlasGlyph Glyph)> GlyphBoxes(Text text)
    {
        var chars = text.layout.Characters;
        var quads = text.characterVertices;
        var atlas = text.EffectiveFont!.Atlas;
        var boxes = new List<(Rect, AtlasGlyph)>();
        for (var i = 0; i < chars.Count; i++)
        {
            if (!chars[i].Visible)
                continue;
            var upperLeft = RectTransformUtility.LocalToScreenPoint(text.rectTransform, Flat(quads[i * 4].position));
            var lowerRight = RectTransformUtility.LocalToScreenPoint(text.rectTransform, Flat(quads[i * 4 + 2].position));
            var box = Rect.FromMinMax(new Vector2(upperLeft.X, lowerRight.Y), new Vector2(lowerRight.X, upperLeft.Y));
            // The glyphs sit on whole pixels; only then does a pixel show exactly one texel.
            Assert.True(IsWhole(box.X) && IsWhole(box.Y) && IsWhole(box.XMax) && IsWhole(box.YMax), $"character {i} of '{text.text}' is at {box}");
            var glyph = atlas.Get(chars[i].GlyphIndex, chars[i].PixelSize);
            Assert.Equal((glyph.Width, glyph.Height), ((int)MathF.Round(box.Width), (int)MathF.Round(box.Height)));
            boxes.Add((Round(box), glyph));
        }
        return boxes;
    }

    private static IEnumerable<(int X, int Y)> Pixels(Rect r)
    {
        for (var y = (int)MathF.Ceiling(r.Y); y < (int)MathF.Floor(r.YMax); y++)
        {
            for (var x = (int)MathF.Ceiling(r.X); x < (int)MathF.Floor(r.XMax); x++)
                yield return (x, y);
        }
    }

    private static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static Rect Round(Rect r) => Rect.FromMinMax(new Vector2(MathF.Round(r.X), MathF.Round(r.Y)), new Vector2(MathF.Round(r.XMax), MathF.Round(r.YMax)));

    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A screenshot read with engine coordinates: x from the left, y up from the bottom row.</summary>
    private sealed class Picture(ImageResult image)
    {
        public int Width => image.Width;
        public int Height => image.Height;

        public (byte R, byte G, byte B) At(int x, int y)
        {
            var i = ((Height - 1 - y) * Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        public int Luma(int x, int y)
        {
            var (r, g, b) = At(x, y);
            return (r * 299 + g * 587 + b * 114) / 1000;
        }

        public bool Near(int x, int y, Color expected, int tolerance = Tolerance)
        {
            var (r, g, b) = At(x, y);
            return Math.Abs(r - expected.R8) <= tolerance && Math.Abs(g - expected.G8) <= tolerance && Math.Abs(b - expected.B8) <= tolerance;
        }
    }
}
