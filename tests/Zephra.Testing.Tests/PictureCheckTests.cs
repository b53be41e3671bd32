/*
 * Checks how PictureCheck compares two PNG files. Each test writes its pictures into a temp folder
 * of its own, since the test object is made anew for each test and Dispose removes the folder
 * afterwards. Write draws the same base picture every time and lets the test change single pixels,
 * so the number and size of the differences are known beforehand and can be held against the
 * result, the failure text and the difference picture.
 */
using StbImageWriteSharp;

namespace Zephra.Testing.Tests;

public sealed class PictureCheckTests : IDisposable
{
    private const int Side = 40;
    private readonly string _folder = Directory.CreateTempSubdirectory("zephra-kit-picture-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Writes a picture of a dark background with a light square; <paramref name="change"/> alters pixels.</summary>
    private string Write(string name, Func<int, int, (byte R, byte G, byte B)?>? change = null, int side = Side)
    {
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var inside = x is >= 10 and < 30 && y is >= 10 and < 30;
                // A null from the change function, or no function at all, keeps the base colour,
                // so a test names only the pixels it wants different.
                var (r, g, b) = change?.Invoke(x, y) ?? (inside ? ((byte)230, (byte)220, (byte)200) : ((byte)34, (byte)48, (byte)74));
                var i = (y * side + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            }
        }
        var path = Path.Combine(_folder, name);
        // The stream is closed when the method returns, so the comparison can then open the
        // finished file.
        using var stream = File.Create(path);
        new ImageWriter().WritePng(pixels, side, side, ColorComponents.RedGreenBlueAlpha, stream);
        return path;
    }

    [Fact]
    public void Shifts_within_the_tolerance_match_and_the_largest_difference_is_told()
    {
        var reference = Write("reference.png");
        // Antialiasing-like noise: every edge pixel of the square a little off.
        var actual = Write("actual.png", (x, y) => x is 10 or 29 && y is >= 10 and < 30 ? ((byte)210, (byte)205, (byte)190) : null);

        // The moved pixels are off by 230-210=20, 220-205=15 and 200-190=10. The largest single
        // channel counts, giving 20, and as this is within the default tolerance no pixel counts
        // as different.
        var difference = PictureCheck.AssertMatches(actual, reference, Path.Combine(_folder, "diff.png"));

        Assert.Equal((0, 20), (difference.DifferentPixels, difference.LargestDifference));
        Assert.False(File.Exists(Path.Combine(_folder, "diff.png")));
    }

    [Fact]
    public void A_changed_region_fails_with_its_count_and_the_difference_picture_marks_it_red()
    {
        var reference = Write("reference.png");
        var actual = Write("actual.png", (x, y) => x < 4 && y < 5 ? ((byte)255, (byte)255, (byte)0) : null);
        // Nothing here creates the "out" folder, so loading the picture below also proves that the
        // check made it.
        var diff = Path.Combine(_folder, "out", "diff.png");

        // The region is 4 by 5, so 20 of 1600 pixels, which is 1.25 % and just over the allowed 1
        // %.
        var failure = Assert.Throws<FlowStepException>(() => PictureCheck.AssertMatches(actual, reference, diff, tolerance: 24, allowedFraction: 0.01));

        Assert.Equal("picture actual.png matches reference.png", failure.Step);
        Assert.StartsWith("20 of 1600 pixels (1.25 %) differ by more than 24", failure.Reason);
        Assert.Contains("difference picture: " + diff, failure.State);
        var picture = PictureCheck.Load(diff);
        var red = 0;
        for (var i = 0; i < picture.Data.Length; i += 4)
        {
            // Green must be 0 as well, because the yellow of the changed region also has red at
            // 255.
            if (picture.Data[i] == 255 && picture.Data[i + 1] == 0)
                red++;
        }
        Assert.Equal(20, red);
        Assert.Equal((255, 0), (picture.Data[0], picture.Data[1]));
    }

    [Fact]
    public void Pictures_of_another_size_or_not_pictures_at_all_fail_naming_why()
    {
        var reference = Write("reference.png");
        var small = Write("small.png", side: 20);
        var text = Path.Combine(_folder, "text.png");
        File.WriteAllText(text, "not a picture");

        var size = Assert.Throws<FlowStepException>(() => PictureCheck.AssertMatches(small, reference, Path.Combine(_folder, "d.png")));
        var unreadable = Assert.Throws<FlowStepException>(() => PictureCheck.AssertMatches(text, reference, Path.Combine(_folder, "d.png")));

        Assert.Equal("the picture is 20x20, the reference 40x40", size.Reason);
        Assert.StartsWith(text + " could not be read as a picture", unreadable.Reason);
    }
}
