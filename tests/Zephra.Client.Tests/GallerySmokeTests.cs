/*
 * Runs the client program as a child process that saves a screenshot, and builds the same gallery
 * in this process, so the expected positions and colours are computed and no reference picture is
 * stored. ReadPicture loads the file into a Picture, which turns its rows to count upwards as the
 * engine does. The Check methods then take rectangles and colours from the GalleryHarness and
 * compare them with the picture's pixels. The harness is the expectation, so before a check it
 * must have the window's size and have received the same clicks.
 */
using Zephra.Testing;
using System.Numerics;
using StbImageSharp;
using Vessa;
using Vessa.UI;
using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

using Text = Vessa.UI.Text;

/// <summary>
/// Opens the gallery in the real window under a virtual X server, then checks its picture against the same
/// gallery laid out here on the headless host: the panel's colour, the glyphs of its Chinese texts pixel by
/// pixel, and the world of sprites below the panel. Quick clicks in the window, made with xdotool, all count.
/// </summary>
[Collection(GalleryCollection.Name)]
public sealed class GallerySmokeTests
{
    private const int Frames = 120;
    /// <summary>
    /// The largest difference Near accepts by default in each 8-bit channel. CheckText widens it to
    /// 6, where the expected colour is itself a blend.
    /// </summary>
    private const int Tolerance = 4;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// UnderXvfb is called only when XvfbRun is not null; otherwise the prefix is empty and adds
    /// nothing to the click test's wrapper.
    /// </summary>
    private static readonly IReadOnlyList<string> s_xvfb = XvfbFactAttribute.XvfbRun is null ? [] : ClientProgram.UnderXvfb();

    [XvfbTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_gallery_window_shows_the_panel_the_chinese_title_and_the_world_below_it(int width, int height)
    {
        using var folder = new TempFolder();
        var shot = folder.File("gallery.png");
        var outcome = ClientProcess.Run(
            ["--gallery", "--frames", Frames.ToString(), "--screenshot", shot, "--size", $"{width}x{height}", "--data", folder.File("data")],
            Timeout,
            wrapper: s_xvfb);
        // Checked before the file is read, so that a failed run reports its outcome and not a
        // missing screenshot.
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        var picture = ReadPicture(shot, width, height);

        using var gallery = new GalleryHarness(width, height);
        CheckPanel(picture, gallery);
        CheckText(picture, gallery, "Panel/Title");
        CheckWorld(picture, gallery);
    }

    [XdotoolFact]
    public void Clicks_shorter_than_a_frame_in_the_real_window_all_count()
    {
        const int clicks = 10;
        using var gallery = new GalleryHarness();
        var ok = gallery.ScreenRect("Panel/OkButton").Center;
        // These clicks bring the harness to the state the window should reach. CheckText at the
        // end compares the screenshot with this same gallery, so they must come first.
        for (var i = 0; i < clicks; i++)
            gallery.Click("Panel/OkButton");
        Assert.Equal("确定 OK ×" + clicks, gallery.Controller.Status);

        // Ten frames a second, and each click held for 40 ms: most of them would fall between two frames.
        var xdotool = new List<string> { "mousemove", "--window", "$window", $"{(int)ok.X}", $"{GalleryHarness.Height - (int)ok.Y}", "sleep", "0.2" };
        // One round sleeps 0.19 s in all, so ten take about 1.9 s, or some 19 frames. The 80
        // frames of the run last about 8 s, which has to cover the window search, the one-second
        // wait and the clicks.
        for (var i = 0; i < clicks; i++)
            xdotool.AddRange(["mousedown", "1", "sleep", "0.04", "mouseup", "1", "sleep", "0.15"]);
        // The client runs in the background so that the script can look for its window meanwhile.
        // "${@:2}" keeps each argument of the client whole, while $1 is one string that eval
        // splits into words. The last wait passes on the client's exit code; 3 means that no
        // window was found.
        const string script = """
            # $1: what xdotool does once the window is up; the rest: the client's command.
            "${@:2}" &
            client=$!
            window=$(timeout 60 xdotool search --sync --onlyvisible --name Zephra | head -n 1)
            [[ -n "$window" ]] || { echo "the gallery's window did not appear" >&2; kill $client; exit 3; }
            sleep 1
            eval "xdotool $1"
            wait $client
            """;
        using var folder = new TempFolder();
        var shot = folder.File("clicked.png");
        // With bash -c, the word after the script becomes $0, so "clicks" only fills that place.
        // The joined xdotool words are then $1, and the client's command starts at $2.
        var outcome = ClientProcess.Run(
            ["--gallery", "--frame-rate", "10", "--frames", "80", "--screenshot", shot, "--size", $"{GalleryHarness.Width}x{GalleryHarness.Height}", "--data", folder.File("data")],
            Timeout,
            wrapper: [.. s_xvfb, "bash", "-c", script, "clicks", string.Join(' ', xdotool)]);
        Assert.True(outcome.ExitCode == 0, outcome.ToString());

        // A lost click would leave a lower number in the window's status line, whose glyphs differ
        // from those of the harness.
        CheckText(ReadPicture(shot, GalleryHarness.Width, GalleryHarness.Height), gallery, "Panel/Status");
    }

    private static Picture ReadPicture(string path, int width, int height)
    {
        // Three bytes a pixel, which the index in Picture.At relies on.
        var picture = new Picture(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));
        // With another size, the harness's coordinates would point at the wrong pixels.
        Assert.Equal((width, height), (picture.Width, picture.Height));
        return picture;
    }

    /// <summary>Where nothing is drawn over the panel (and away from its rim), the picture has the panel's colour.</summary>
    private static void CheckPanel(Picture picture, GalleryHarness gallery)
    {
        var panel = gallery.Part<Image>("Panel");
        // Whole rectangles are excluded, with whatever a widget leaves transparent inside them, so
        // the check needs no knowledge of a widget's shape.
        var covered = gallery.Window.GetComponentsInChildren<Graphic>()
            .Where(g => g != panel && g.depth > panel.depth)
            .Select(g => GalleryHarness.ScreenRect(g.rectTransform))
            .ToList();
        var inner = Inset(GalleryHarness.ScreenRect(panel.rectTransform), GalleryArt.PanelBorder);
        var free = 0;
        var wrong = new List<(int X, int Y, (byte, byte, byte) Colour)>();
        foreach (var (x, y) in Pixels(inner))
        {
            // A pixel is judged by its centre: (10, 20) is tested at (10.5, 20.5), so a
            // rectangle's edge on a whole number falls clearly between two pixels.
            var centre = new Vector2(x + 0.5f, y + 0.5f);
            if (covered.Any(r => r.Contains(centre)))
                continue;
            free++;
            if (!picture.Near(x, y, panel.color))
                wrong.Add((x, y, picture.At(x, y)));
        }
        // More than a twentieth of the area must be free, or the colour check below could pass on
        // next to nothing.
        Assert.True(free > inner.Width * inner.Height / 20, $"only {free} pixels of the panel {inner} are free of widgets");
        // One in a hundred may differ, rounded down: of 10,050 free pixels 100 may be off, and of
        // fewer than 100 none.
        Assert.True(wrong.Count <= free / 100, $"{wrong.Count} of {free} free panel pixels are not the panel's colour {panel.color}; the first: {string.Join(", ", wrong.Take(5))}");
    }

    /// <summary>
    /// A text's dark pixels are its glyphs, and where the canvas is not scaled (each glyph on whole pixels), each
    /// glyph shows the headless atlas's coverage texel for pixel.
    /// </summary>
    private static void CheckText(Picture picture, GalleryHarness gallery, string path)
    {
        var title = gallery.Part<Text>(path);
        var font = title.EffectiveFont;
        Assert.NotNull(font);
        // Tested first, so that a font without these characters is named as the cause and not
        // reported as wrong pixels.
        Assert.True(title.text.All(c => c == ' ' || font!.HasGlyph(c)), $"the UI font {font!.Path} lacks glyphs of '{title.text}'");
        var background = gallery.Part<Image>("Panel").color;
        var ink = title.color;
        var titleRect = GalleryHarness.ScreenRect(title.rectTransform);

        var glyphs = GlyphBoxes(title);
        // One box for each character but the spaces. This also keeps the All below from being true
        // merely because the list is empty.
        Assert.Equal(title.text.Count(c => c != ' '), glyphs.Count);
        // One fractional edge on any glyph is enough to turn off the comparison with the atlas for
        // the whole text.
        var whole = glyphs.All(g => IsWhole(g.Box.X) && IsWhole(g.Box.Y) && IsWhole(g.Box.XMax) && IsWhole(g.Box.YMax));
        var dark = 0;
        var darkOutside = 0;
        foreach (var (x, y) in Pixels(titleRect))
        {
            // Luma runs from 0 to 255. The limit of 100 can separate ink from panel only while the
            // text is dark and the panel lighter.
            if (picture.Luma(x, y) >= 100)
                continue;
            dark++;
            // Fractional boxes grow by a pixel on each side, as smoothing can darken the
            // neighbouring pixels: a box from 10.4 to 20.6 then reaches from 9.4 to 21.6.
            if (!glyphs.Any(g => Inset(g.Box, whole ? 0f : -1f).Contains(new Vector2(x + 0.5f, y + 0.5f))))
                darkOutside++;
        }
        Assert.True(dark > 100, $"only {dark} dark pixels inside the rectangle {titleRect} of '{title.text}'");
        Assert.True(darkOutside == 0, $"{darkOutside} dark pixels of the picture lie outside the glyphs of '{title.text}' in {titleRect}");
        // Off whole pixels, a screen pixel mixes several texels, so no single texel gives its
        // expected value.
        if (!whole)
            return;

        var atlas = font.Atlas.Texture;
        var compared = 0;
        var mismatched = new List<string>();
        foreach (var (box, glyph) in glyphs)
        {
            foreach (var (x, y) in Pixels(box))
            {
                var column = glyph.X + (x - (int)box.X);
                // Screen rows count upwards and the glyph's atlas rows downwards. For a box from y
                // = 100 to 120 and glyph.Y = 40, y = 119 reads row 40 and y = 100 reads row 59.
                var row = glyph.Y + ((int)box.YMax - 1 - y);
                // Four bytes a texel, with the coverage in the fourth.
                var coverage = atlas.Pixels[(row * atlas.Width + column) * 4 + 3] / 255f;
                // Coverage 0 expects the bare panel and 1 the full ink.
                var expected = Color.Lerp(background, ink, coverage);
                compared++;
                if (!picture.Near(x, y, expected, Tolerance + 2))
                    mismatched.Add($"({x}, {y}) is {picture.At(x, y)}, expected {expected}");
            }
        }
        Assert.True(mismatched.Count <= compared / 50, $"{mismatched.Count} of {compared} glyph pixels of '{title.text}' differ from the atlas: {string.Join("; ", mismatched.Take(5))}");
    }

    /// <summary>The ground covers the bottom, its higher order puts it over the sun, the sun shows above it, the sky beside.</summary>
    private static void CheckWorld(Picture picture, GalleryHarness gallery)
    {
        var camera = gallery.Scene.RootObjects.Single(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        var ground = gallery.Scene.RootObjects.Single(o => o.Name == "Ground").GetComponent<SpriteRenderer>()!;
        // In world units: 64 pixels at 32 per unit make 2. Adding half of that to the position
        // gives the top edge, which takes the position as the sprite's centre and its scale as 1.
        var size = ground.sprite!.Rect.Size / ground.sprite.PixelsPerUnit;
        var groundTop = GalleryScene.GroundPosition.Y + size.Y / 2f;
        var tint = GalleryScene.GroundTint;
        // The tint multiplies the grey of the picture, channel by channel: 0.8 on a grey of 0.5
        // gives 0.4.
        var body = new Color(tint.R * GalleryArt.GroundBodyGrey, tint.G * GalleryArt.GroundBodyGrey, tint.B * GalleryArt.GroundBodyGrey);
        // A screen pixel at a point of the world, and one at a screen height of its own.
        (int X, int Y) At(float worldX, float worldY) => Pixel(camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f)));

        var inBody = At(GalleryScene.GroundPosition.X - size.X / 2f + 0.2f, GalleryScene.GroundPosition.Y - 0.2f);
        Assert.True(picture.Near(inBody.X, inBody.Y, body), $"ground body at {inBody} is {picture.At(inBody.X, inBody.Y)}, expected {body}");
        // In the sun's column the ground must win 0.3 units below its top, and the sun must show
        // 0.2 above it. Together the two points pin the edge between them to half a unit.
        var overlap = At(GalleryScene.SunPosition.X, groundTop - 0.3f);
        Assert.True(picture.Near(overlap.X, overlap.Y, body), $"where ground and sun overlap {overlap} is {picture.At(overlap.X, overlap.Y)}, expected the ground {body}");
        var sunShows = At(GalleryScene.SunPosition.X, groundTop + 0.2f);
        Assert.True(picture.Near(sunShows.X, sunShows.Y, GalleryScene.SunTint), $"the sun at {sunShows} is {picture.At(sunShows.X, sunShows.Y)}");
        // Five pixels from the left at the sun's height, which must stay clear of the sun.
        var sky = (5, sunShows.Y);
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
            // Vertices are found by the character's index, four to each, so invisible characters
            // must take up their four as well. The first is the upper left corner and the third
            // the lower right.
            var upperLeft = RectTransformUtility.LocalToScreenPoint(text.rectTransform, Flat(quads[i * 4].position));
            var lowerRight = RectTransformUtility.LocalToScreenPoint(text.rectTransform, Flat(quads[i * 4 + 2].position));
            var box = Rect.FromMinMax(new Vector2(upperLeft.X, lowerRight.Y), new Vector2(lowerRight.X, upperLeft.Y));
            var glyph = atlas.Get(chars[i].GlyphIndex, chars[i].PixelSize);
            // CheckText walks box and atlas entry in step, so a different size would lead it into
            // a neighbouring glyph.
            Assert.Equal((glyph.Width, glyph.Height), ((int)MathF.Round(box.Width), (int)MathF.Round(box.Height)));
            // Removes float error before Pixels takes floors: an upper edge at 119.998 would
            // otherwise lose its last row.
            boxes.Add((IsWhole(box.X) && IsWhole(box.Y) ? Round(box) : box, glyph));
        }
        return boxes;
    }

    /// <summary>
    /// Yields only pixels that lie wholly inside: edges at 10.4 and 15.6 give 11 to 14. Nothing is
    /// clipped to the picture, so the rectangle must lie within it.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Pixels(Rect r)
    {
        for (var y = (int)MathF.Ceiling(r.Y); y < (int)MathF.Floor(r.YMax); y++)
        {
            for (var x = (int)MathF.Ceiling(r.X); x < (int)MathF.Floor(r.XMax); x++)
                yield return (x, y);
        }
    }

    /// <summary>
    /// The cast drops the fraction, which gives the pixel holding the point as long as the
    /// coordinates are not negative.
    /// </summary>
    private static (int X, int Y) Pixel(Vector3 screen) => ((int)screen.X, (int)screen.Y);

    /// <summary>
    /// A negative amount grows the rectangle, as CheckText uses it.
    /// </summary>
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
            // The file's rows run downwards, so y = 0 is the last one: in a 540x960 picture (0, 0)
            // starts at byte 959 * 540 * 3 = 1,553,580. x must stay below Width, or the index
            // lands in another row.
            var i = ((Height - 1 - y) * Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        public int Luma(int x, int y)
        {
            var (r, g, b) = At(x, y);
            // The weights add up to 1000, so white gives 255; pure red gives 76 and pure green
            // 149.
            return (r * 299 + g * 587 + b * 114) / 1000;
        }

        public bool Near(int x, int y, Color expected, int tolerance = Tolerance)
        {
            var (r, g, b) = At(x, y);
            return Math.Abs(r - expected.R8) <= tolerance && Math.Abs(g - expected.G8) <= tolerance && Math.Abs(b - expected.B8) <= tolerance;
        }
    }
}
