using Zephra.Testing;
using StbImageSharp;
using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

/// <summary>Boots the packed sample game in the real window under a virtual X server and looks at the login window.</summary>
public class LoginSmokeTests
{
    // The boot waits a second, fails to fetch the configuration (no server) and enters the login scene.
    private const int Frames = 480;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [XvfbFact]
    public void The_packed_sample_boots_to_the_login_window()
    {
        using var folder = new TempFolder();
        var package = SamplePackage.Pack(folder.File("package"));
        var shot = folder.File("login.png");

        var outcome = ClientProcess.Run(
            ["--frames", Frames.ToString(), "--screenshot", shot, "--size", "540x960", "--data", folder.File("data"), "--package", package],
            Timeout,
            wrapper: ClientProgram.UnderXvfb());

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The login window at a canvas of 540x960: its background, and the start button below the middle
        // (picture rows run downwards: the button spans rows 604..676, columns 140..400).
        AssertColour(image, 20, 20, 0x22, 0x30, 0x4A, "the login background");
        AssertColour(image, 150, 612, 0x3F, 0x74, 0xC9, "the start button");
        // The version line (rows ~362..398) holds light text.
        var light = 0;
        for (var y = 362; y < 398; y++)
        {
            for (var x = 100; x < 440; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (image.Data[i] > 150 && image.Data[i + 1] > 150 && image.Data[i + 2] > 150)
                    light++;
            }
        }
        Assert.True(light > 50, $"the version line shows no text ({light} light pixels)\n{outcome}");
    }

    private static void AssertColour(ImageResult image, int x, int y, int r, int g, int b, string what)
    {
        var i = (y * image.Width + x) * 3;
        var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        Assert.True(Math.Abs(actual.Item1 - r) <= 3 && Math.Abs(actual.Item2 - g) <= 3 && Math.Abs(actual.Item3 - b) <= 3,
            $"{what} at ({x}, {y}) is {actual}, expected ({r}, {g}, {b})");
    }
}
