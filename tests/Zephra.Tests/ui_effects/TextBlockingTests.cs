/*
 * Exercises the component that hides parts of a label by replacing each hidden character with four
 * no-break spaces and laying an image over them. Cover changes the label's text at once, but the
 * images are placed on a later host step, so the helper of the same name calls it and then steps.
 * Images no longer needed are parked far away and reused, which is why tests tell CachedImages,
 * all that were made, from Placed, those now over the text. Tests that compare positions need a
 * real font and are skipped where it is missing.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.UIEffects;

public sealed class TextBlockingTests : EngineTest
{
    private const string Nbsp4 = "\u00A0\u00A0\u00A0\u00A0";
    /// <summary>
    /// Loaded on first use and kept for the whole class, since xUnit builds a new instance of the
    /// class for each test.
    /// </summary>
    private static Font? s_font;

    private readonly ConsoleCapture _console = new();
    private readonly Text _label;
    private readonly TextBlocking _blocking;
    private readonly Image _imageTemplate;
    private readonly Image _materialTemplate;

    public TextBlockingTests()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var labelObject = new SceneObject("Line", typeof(RectTransform), typeof(Text));
        labelObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        labelObject.RectTransform!.SizeDelta = new Vector2(1000f, 100f);
        _label = labelObject.GetComponent<Text>()!;
        // Where the font file is missing the label simply gets no font from here; the plain Fact
        // tests check texts and image counts, not exact positions.
        if (File.Exists(NeedsFontFactAttribute.DejaVuPath))
            _label.font = s_font ??= Font.FromFile(NeedsFontFactAttribute.DejaVuPath);
        _label.fontSize = 20;
        // Keeps the text on one line, so the spot of a character does not depend on wrapping.
        _label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The outer spaces are deliberate: the text must be set before the component is added, and
        // one test expects the component to remember it trimmed.
        _label.text = "  the label's own text ";

        _imageTemplate = Template(canvas, "Cover");
        _materialTemplate = Template(canvas, "BlurCover");
        _blocking = labelObject.AddComponent<TextBlocking>();
        _blocking.m_useImage = _imageTemplate;
        _blocking.m_useMaterial = _materialTemplate;
        Host.Step();
    }

    public override void Dispose()
    {
        _console.Dispose();
        base.Dispose();
    }

    private static Image Template(SceneObject parent, string name)
    {
        var o = new SceneObject(name, typeof(RectTransform), typeof(Image));
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.SetActive(false);
        return o.GetComponent<Image>()!;
    }

    /// <summary>
    /// Parked images are moved to about 10000 on X, far beyond the 1000 wide label, so any limit
    /// between the two separates them.
    /// </summary>
    private List<SceneObject> Placed => [.. _blocking.CachedImages.Where(i => i.Transform.LocalPosition.X < 5000f)];

    private void Cover(string text, int index)
    {
        _blocking.Cover(text, index);
        Host.Step();
    }

    /// <summary>Where an image over the character at <paramref name="index"/> of the shown text belongs.</summary>
    private Vector3 SpotOf(int index)
    {
        // The label has four vertices per character, so index * 4 is the first vertex of that
        // character; the image belongs 4 units to its right.
        var first = _label.characterVertices[index * 4].position;
        return new Vector3(first.X + 4f, first.Y, 0f);
    }

    private static void AssertAt(Vector3 expected, SceneObject image)
    {
        var p = image.Transform.LocalPosition;
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
        Assert.Equal(expected.Z, p.Z, 3);
    }

    [NeedsFontFact]
    public void From_the_second_segment_on_the_last_one_is_hidden_under_two_images_at_its_first_and_fifth_space()
    {
        // Splitting at the marker gives ab, cd, ef, gh, ij, and every second part can be hidden:
        // cd is number 0 and gh number 1. Index 1 therefore hides only gh, while cd is shown as
        // plain text.
        Cover("ab#cd#ef#gh#ij", 1);

        Assert.Equal("abcdef" + Nbsp4 + Nbsp4 + "ij", _label.text);
        // The start counts in the shown text: gh begins at 6, after abcdef, and its length 2
        // counts hidden characters, not the eight spaces. Its images stand at 6 and 10, one per
        // group of four.
        Assert.Equal([new SpliteStrInfo(6, 2, "gh")], _blocking.SpliteInfos);
        var placed = Placed;
        Assert.Equal(2, placed.Count);
        AssertAt(SpotOf(6), placed[0]);
        AssertAt(SpotOf(10), placed[1]);
        Assert.True(SpotOf(10).X > SpotOf(6).X);
        Assert.All(placed, i => Assert.Same(_label.Transform, i.Transform.Parent));
        Assert.All(placed, i => Assert.True(i.ActiveSelf));
    }

    [NeedsFontFact]
    public void From_the_first_segment_on_both_segments_are_hidden_and_past_the_last_nothing_is()
    {
        Cover("ab#cd#ef#gh#ij", 0);

        Assert.Equal("ab" + Nbsp4 + Nbsp4 + "ef" + Nbsp4 + Nbsp4 + "ij", _label.text);
        // The second start is 12 because cd already takes eight places: 2 + 8 + 2.
        Assert.Equal([new SpliteStrInfo(2, 2, "cd"), new SpliteStrInfo(12, 2, "gh")], _blocking.SpliteInfos);
        var placed = Placed;
        Assert.Equal(4, placed.Count);
        AssertAt(SpotOf(2), placed[0]);
        AssertAt(SpotOf(6), placed[1]);
        AssertAt(SpotOf(12), placed[2]);
        AssertAt(SpotOf(16), placed[3]);

        // Only segments 0 and 1 can be hidden, so index 2 hides none. The markers still go, and
        // the four images from before are parked.
        Cover("ab#cd#ef#gh#ij", 2);

        Assert.Equal("abcdefghij", _label.text);
        Assert.Empty(_blocking.SpliteInfos);
        Assert.Empty(Placed);
    }

    [NeedsFontFact]
    public void Hiding_all_of_three_characters_shows_twelve_spaces_under_three_images()
    {
        _blocking.SetCoverType(1);
        Cover("abc", 0);

        Assert.Equal(Nbsp4 + Nbsp4 + Nbsp4, _label.text);
        // When everything is hidden each character is a segment of its own, with length 1 and no
        // stored text, starting every four places.
        Assert.Equal([new SpliteStrInfo(0, 1, ""), new SpliteStrInfo(4, 1, ""), new SpliteStrInfo(8, 1, "")], _blocking.SpliteInfos);
        var placed = Placed;
        Assert.Equal(3, placed.Count);
        for (var i = 0; i < 3; i++)
            AssertAt(SpotOf(4 * i), placed[i]);
        Assert.All(placed, image =>
        {
            Assert.Equal(new Vector2(20f, 20f), image.RectTransform!.Size);
            Assert.Equal(Vector3.One, image.Transform.LocalScale);
        });
    }

    [Fact]
    public void Repeated_covers_reuse_parked_images_so_no_more_are_made_than_were_hidden_at_once()
    {
        _blocking.SetCoverType(CoverType.ALL);
        Cover("abcde", 0);
        Assert.Equal(5, _blocking.CachedImages.Count);

        _blocking.SetCoverType(CoverType.PART);
        Cover("x#yz#w", 0);
        // Two of the five images are placed over yz and the other three stay parked; nothing new
        // is made.
        Assert.Equal(5, _blocking.CachedImages.Count);
        Assert.Equal(2, Placed.Count);
        Assert.Equal(3, _blocking.CachedImages.Count(i => i.Transform.LocalPosition.X > 9999f));

        _blocking.SetCoverType(CoverType.ALL);
        Cover("abc", 0);
        Cover("abcdefg", 0);
        _blocking.DirectCoverAll();
        Host.Step();
        _blocking.DirectCoverAll();
        Host.Step();

        // DirectCoverAll hides the label's own 20 characters, more than the seven of the longest
        // text covered before. The second call finds 20 images ready and adds none.
        Assert.Equal(Math.Max(7, "the label's own text".Length), _blocking.CachedImages.Count);
    }

    [Fact]
    public void The_label_keeps_its_own_text_trimmed_and_hiding_it_all_and_parking_in_ALL_mode_bring_it_back()
    {
        Assert.Equal("the label's own text", _blocking.m_originalStr);

        _blocking.DirectCoverAll();
        Host.Step();
        Assert.Equal(string.Concat(Enumerable.Repeat(Nbsp4, 20)), _label.text);
        Assert.Equal(20, Placed.Count);
        Assert.Equal("the label's own text", _blocking.m_recordStr);

        // The mode matters here: the test sets ALL before clearing, and clearing then parks the
        // images and also restores the original text.
        _blocking.SetCoverType(CoverType.ALL);
        _blocking.ClearCloneImage();

        Assert.Equal("the label's own text", _label.text);
        Assert.Empty(Placed);
        Assert.All(_blocking.CachedImages, i => Assert.Equal(10000f, i.Transform.LocalPosition.Z, 3));
    }

    [Fact]
    public void Showing_the_text_unchanged_parks_the_images()
    {
        Cover("ab#cd#", 0);
        Assert.Equal(2, Placed.Count);

        _blocking.SetCoverType(CoverType.NONE);
        Cover("ab#cd#", 0);

        // With nothing to hide the text is shown as given, markers included, unlike a partial
        // cover whose index is past the last segment.
        Assert.Equal("ab#cd#", _label.text);
        Assert.Empty(Placed);
    }

    [Fact]
    public void Without_a_split_symbol_a_partial_cover_reports_and_changes_nothing()
    {
        _blocking.SetSpliteSymbol("");
        var before = _label.text;

        Cover("ab#cd#ef", 0);

        Assert.Equal(before, _label.text);
        Assert.Empty(_blocking.CachedImages);
        // The message is looked for on the console's error channel. The cover stops before it
        // touches the label or makes an image.
        Assert.Contains(_console.Lines, l => l.Channel == ConsoleChannel.Error && l.Line == "[TextConverter] agsin symbol first!!!");
    }

    [Theory]
    [InlineData("*", "ab*cd*ef", 0, "ab\u00A0\u00A0\u00A0\u00A0\u00A0\u00A0\u00A0\u00A0ef")]
    [InlineData("#", "ab#cd", 0, "ab#cd")]
    [InlineData("#", "#a##b#", 1, "a\u00A0\u00A0\u00A0\u00A0")]
    [InlineData("#", "##x#y#", 0, "x\u00A0\u00A0\u00A0\u00A0")]
    public void Other_markers_unpaired_markers_and_empty_segments(string symbol, string text, int index, string shown)
    {
        _blocking.SetSpliteSymbol(symbol);

        Cover(text, index);

        Assert.Equal(shown, _label.text);
    }

    [Fact]
    public void With_the_blur_shader_the_material_template_covers_and_the_real_text_shows_beneath()
    {
        _blocking.m_use_blur_shader = true;

        _blocking.Cover("ab#cd#ef", 0);
        // Until the step the label holds the spaces, which the images are placed by; afterwards
        // the real text returns without its markers, beneath the blur images.
        Assert.Equal("ab" + Nbsp4 + Nbsp4 + "ef", _label.text);
        Host.Step();

        Assert.Equal("abcdef", _label.text);
        Assert.Equal(2, Placed.Count);
        Assert.All(Placed, i => Assert.StartsWith("BlurCover", i.Name));
    }

    [Fact]
    public void A_new_cover_before_the_images_are_placed_places_only_its_own()
    {
        _blocking.Cover("a#bcd#", 0);
        // The first call alone would need three images. Only one exists after the step, so the
        // second call replaced the pending placement before any image was made for it.
        _blocking.Cover("a#b#", 0);
        Host.Step();

        Assert.Single(Placed);
        Assert.Single(_blocking.CachedImages);
    }

    [Fact]
    public void Destroying_the_component_destroys_every_image_it_made()
    {
        Cover("#abc#", 0);
        var images = _blocking.CachedImages.ToList();
        Assert.Equal(3, images.Count);

        EngineObject.Destroy(_blocking);
        // Destroy takes effect only when the host steps. The template was handed to the component,
        // not made by it, and must survive.
        Host.Step();

        Assert.All(images, i => Assert.False(i.IsAlive));
        Assert.True(_imageTemplate.IsAlive);
    }
}
