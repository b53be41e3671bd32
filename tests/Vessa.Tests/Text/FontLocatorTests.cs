/*
 * Checks how the default font is chosen, by fontconfig or by an override setting, and that
 * problems are reported once. FontLocator and EngineConsole are static, so the constructor resets
 * and subscribes, and Dispose must undo both for later tests.
 */
using Vessa;

namespace Vessa.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    private readonly List<string> _warnings = [];
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate; a lambda written again would
    /// not match.
    /// </summary>
    private readonly Action<ConsoleChannel, string> _listener;

    public FontLocatorTests()
    {
        EngineConsole.PrintToStandardStreams = false;
        _listener = (channel, message) =>
        {
            if (channel == ConsoleChannel.Warning)
                _warnings.Add(message);
        };
        EngineConsole.Logged += _listener;
        FontLocator.Reset();
    }

    public void Dispose()
    {
        EngineConsole.Logged -= _listener;
        EngineConsole.PrintToStandardStreams = true;
        // The override is static and would otherwise choose the font for later tests.
        FontLocator.OverridePath = null;
        FontLocator.Reset();
    }

    [CjkFontFact]
    public void Fontconfig_finds_the_Chinese_face_of_the_collection()
    {
        var found = FontLocator.Locate();
        Assert.NotNull(found);
        Assert.Equal(TestFonts.MicroHeiPath, found.Path);
        Assert.Equal(0, found.FaceIndex);
        Assert.Equal("fontconfig", found.Source);
        Assert.True(Font.Default!.HasGlyph('中'));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_setting_wins_and_a_font_without_Chinese_is_reported_once()
    {
        // The setting takes a path and a face index separated by a bar.
        FontLocator.OverridePath = TestFonts.DejaVuPath + "|0";
        Assert.Equal(new FontLocation(TestFonts.DejaVuPath, 0, "setting"), FontLocator.Locate());
        var font = Font.Default;
        Assert.NotNull(font);
        // A font without Chinese glyphs is still used, and reading it again adds no second
        // warning.
        Assert.Same(font, Font.Default);
        Assert.False(font.HasGlyph('中'));
        Assert.Single(_warnings, w => w.Contains("no Chinese glyphs"));
    }

    [Fact]
    public void A_font_that_cannot_be_read_leaves_text_empty_with_one_warning()
    {
        FontLocator.OverridePath = "/nonexistent/font.ttf";
        Assert.Null(Font.Default);
        // The second read repeats the failed lookup from the caller's side, yet the count stays at
        // one warning.
        Assert.Null(Font.Default);
        Assert.Single(_warnings);
    }
}
