/*
 * Runs the client as a child process under a virtual X server, has it save a 540x960 screenshot,
 * then decodes the file and judges the picture by its pixels. Each pixel is sorted into background
 * or other, and the counts and positions of the two groups decide the result. Everything is read
 * from the screenshot, so a failed run or a missing file is reported first, with the process
 * output.
 */
using Zephra.Testing;
using StbImageSharp;
using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

/// <summary>Opens the real window under a virtual X server and looks at the picture it drew.</summary>
public class WindowSmokeTests
{
    private const int Frames = 120;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [XvfbFact]
    public void The_window_draws_the_background_and_the_frame_counter()
    {
        using var folder = new TempFolder();
        var shot = folder.File("frame.png");

        var outcome = ClientProcess.Run(
            ["--frames", Frames.ToString(), "--screenshot", shot, "--size", "540x960", "--data", folder.File("data")],
            Timeout,
            wrapper: ClientProgram.UnderXvfb());

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + outcome);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));

        var background = (R: FirstScene.Background.R8, G: FirstScene.Background.G8, B: FirstScene.Background.B8);
        var total = image.Width * image.Height;
        var backgroundPixels = 0;
        var others = new List<(int X, int Y)>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // Rows are packed without padding at three bytes a pixel, so in a 540-wide picture
                // the pixel at x=2, y=1 starts at (540 + 2) * 3 = 1626.
                var i = (y * image.Width + x) * 3;
                if (Near(image.Data[i], background.R) && Near(image.Data[i + 1], background.G) && Near(image.Data[i + 2], background.B))
                    backgroundPixels++;
                else
                    others.Add((x, y));
            }
        }

        // Of 518,400 pixels, more than 466,560 must match.
        Assert.True(backgroundPixels > total * 0.9, $"only {backgroundPixels} of {total} pixels have the background colour");
        Assert.True(others.Count > 50, $"only {others.Count} pixels differ from the background: the frame counter is missing");
        // The counter sits at the top-left (picture rows run downwards): a wrong y flip puts it at the bottom.
        var stray = others.Where(p => p.X >= image.Width / 2 || p.Y >= image.Height / 4).ToList();
        Assert.True(stray.Count == 0, $"{stray.Count} pixels drawn outside the top-left corner, the first at {stray.FirstOrDefault()}");
    }

    /// <summary>
    /// The bytes widen to int before subtracting, so 0 against 255 gives 255 and doesn't wrap; a
    /// rounding difference of up to 2 passes.
    /// </summary>
    private static bool Near(byte actual, byte expected) => Math.Abs(actual - expected) <= 2;
}
