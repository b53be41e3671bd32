using System.Globalization;
using StbImageSharp;
using StbImageWriteSharp;

namespace Zephra.Testing;

/// <summary>
/// The picture step: compares a frame of the window (a screenshot the program wrote) with a stored
/// reference picture. A pixel differs when one of its colour channels is off by more than the tolerance,
/// which absorbs the small shifts of font antialiasing; the check holds while few enough pixels differ.
/// On failure it writes the difference picture: the reference dimmed to grey, the differing pixels red.
/// </summary>
public static class PictureCheck
{
    public const int DefaultTolerance = 24;
    public const double DefaultAllowedFraction = 0.001;

    /// <summary>Compares two pictures of the same size pixel by pixel.</summary>
    public static PictureDifference Compare(ImageResult actual, ImageResult reference, int tolerance)
    {
        if (actual.Comp != StbImageSharp.ColorComponents.RedGreenBlueAlpha || reference.Comp != StbImageSharp.ColorComponents.RedGreenBlueAlpha)
            throw new ArgumentException("Both pictures must be read as red, green, blue and alpha (PictureCheck.Load does).");
        if (actual.Width != reference.Width || actual.Height != reference.Height)
            throw new ArgumentException($"The pictures differ in size: {actual.Width}x{actual.Height} against the reference's {reference.Width}x{reference.Height}.");
        var different = 0;
        var largest = 0;
        ForEachPixel(actual, reference, (_, off) =>
        {
            largest = Math.Max(largest, off);
            if (off > tolerance)
                different++;
        });
        return new PictureDifference(actual.Width, actual.Height, different, largest);
    }

    /// <summary>
    /// Checks the picture at <paramref name="actualPath"/> against the one at <paramref name="referencePath"/>;
    /// throws a <see cref="FlowStepException"/> (having written <paramref name="differencePath"/>) when more
    /// than <paramref name="allowedFraction"/> of the pixels differ by more than <paramref name="tolerance"/>.
    /// </summary>
    public static PictureDifference AssertMatches(string actualPath, string referencePath, string differencePath,
        int tolerance = DefaultTolerance, double allowedFraction = DefaultAllowedFraction)
    {
        var step = $"picture {Path.GetFileName(actualPath)} matches {Path.GetFileName(referencePath)}";
        var actual = Load(actualPath, step);
        var reference = Load(referencePath, step);
        if (actual.Width != reference.Width || actual.Height != reference.Height)
            throw new FlowStepException(step, $"the picture is {actual.Width}x{actual.Height}, the reference {reference.Width}x{reference.Height}",
                $"picture: {actualPath}\nreference: {referencePath}");
        var difference = Compare(actual, reference, tolerance);
        if (difference.DifferentFraction <= allowedFraction)
            return difference;
        WriteDifference(actual, reference, tolerance, differencePath);
        var reason = string.Create(CultureInfo.InvariantCulture,
            $"{difference.DifferentPixels} of {difference.Pixels} pixels ({difference.DifferentFraction:P2}) differ by more than {tolerance} (at most {allowedFraction:P2} may); the largest difference is {difference.LargestDifference}");
        throw new FlowStepException(step, reason, $"picture: {actualPath}\nreference: {referencePath}\ndifference picture: {differencePath}");
    }

    /// <summary>Writes the difference picture: the reference in dim grey, pixels off by more than <paramref name="tolerance"/> in red.</summary>
    public static void WriteDifference(ImageResult actual, ImageResult reference, int tolerance, string path)
    {
        var pixels = new byte[reference.Width * reference.Height * 4];
        ForEachPixel(actual, reference, (i, off) =>
        {
            var grey = (byte)((reference.Data[i] + reference.Data[i + 1] + reference.Data[i + 2]) / 12 + 32);
            var (r, g, b) = off > tolerance ? ((byte)255, (byte)0, (byte)0) : (grey, grey, grey);
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        });
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(pixels, reference.Width, reference.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }

    /// <summary>Reads a picture as red, green, blue and alpha bytes.</summary>
    public static ImageResult Load(string path) =>
        ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

    private static ImageResult Load(string path, string step)
    {
        try
        {
            return Load(path);
        }
        catch (Exception e)
        {
            // The decoder reports a damaged or unknown picture with a plain exception.
            throw new FlowStepException(step, $"{path} could not be read as a picture: {e.Message}", "");
        }
    }

    /// <summary>Calls <paramref name="visit"/> with each pixel's byte offset and its largest channel difference (alpha left out).</summary>
    private static void ForEachPixel(ImageResult actual, ImageResult reference, Action<int, int> visit)
    {
        var a = actual.Data;
        var b = reference.Data;
        for (var i = 0; i < b.Length; i += 4)
        {
            var off = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            visit(i, off);
        }
    }
}
