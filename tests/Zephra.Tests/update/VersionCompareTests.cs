/*
 * Pins down how DownManager orders version strings, with no server, files or frames involved. One
 * table drives the whole-version comparison that picks an update route, the other the strict
 * greater-than test on single number strings.
 */
namespace ZephraEngine.Tests.Update;

public sealed class VersionCompareTests
{
    /// <summary>
    /// The first differing part decides: a higher third part gives an online update, a higher first
    /// or second the app store, a lower one nothing, so 1.3.0 against 1.2.9 stays put. Differing
    /// part counts, empty or null give ErrorLen. Whitespace is ignored, even inside a part, and x
    /// or the overflowing 99999999999 ranks as 0 would.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", VersionType.UpdateOnLine)]
    [InlineData("1.2.3", "1.3.0", VersionType.UpdateFormAppStore)]
    [InlineData("1.2.3", "2.0.0", VersionType.UpdateFormAppStore)]
    [InlineData("1.2.3", "1.2.3", VersionType.EqualOrLess)]
    [InlineData("1.2.3", "1.2.2", VersionType.EqualOrLess)]
    [InlineData("1.2.3", "1.1.9", VersionType.EqualOrLess)]
    [InlineData("1.3.0", "1.2.9", VersionType.EqualOrLess)]
    [InlineData("2.0.0", "1.9.9", VersionType.EqualOrLess)]
    [InlineData("1.2.3", "1.2.30", VersionType.UpdateOnLine)]
    [InlineData("1.2", "1.2.3", VersionType.ErrorLen)]
    [InlineData("1.2.3", "1.2", VersionType.ErrorLen)]
    [InlineData("1.2.3.4", "1.2.3", VersionType.ErrorLen)]
    [InlineData("1.2.3", "1.2.3.4", VersionType.ErrorLen)]
    [InlineData("", "1.2.3", VersionType.ErrorLen)]
    [InlineData("1.2.3", null, VersionType.ErrorLen)]
    [InlineData("1 . 2 . 3", "1.2.4\n", VersionType.UpdateOnLine)]
    [InlineData("1.2.3\r\n", " 1.2.3 ", VersionType.EqualOrLess)]
    [InlineData("1.2.3", "1\t.2.\u30004", VersionType.UpdateOnLine)]
    [InlineData("1.x.3", "1.0.4", VersionType.UpdateOnLine)]
    [InlineData("1.x.3", "1.1.0", VersionType.UpdateFormAppStore)]
    [InlineData("1.2.3", "1.2.x", VersionType.EqualOrLess)]
    [InlineData("1.2.-1", "1.2.0", VersionType.UpdateOnLine)]
    [InlineData("1.2.3", "1.2.99999999999", VersionType.EqualOrLess)]
    public void Compares_the_candidate_with_the_local_version(string? local, string? candidate, VersionType expected) =>
        Assert.Equal(expected, DownManager.CompareVersionInfo(local, candidate));

    /// <summary>
    /// Equal numbers give false. As text "10" would sort before "9"; x behaves as 0, so 1 beats it
    /// and it doesn't beat 0.
    /// </summary>
    [Theory]
    [InlineData("10", "9", true)]
    [InlineData("9", "10", false)]
    [InlineData("3", "3", false)]
    [InlineData("1", "x", true)]
    [InlineData("x", "0", false)]
    public void CompareString_compares_numbers_not_texts(string newer, string older, bool expected) =>
        Assert.Equal(expected, DownManager.CompareString(newer, older));
}
