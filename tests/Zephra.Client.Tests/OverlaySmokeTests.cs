using Zephra.Testing;
using StbImageSharp;
using Zephra.Client.Tests.Support;
using ZephraEngine;

namespace Zephra.Client.Tests;

/// <summary>The developer overlay in the real window under a virtual X server, with a prompt line from standard input.</summary>
public class OverlaySmokeTests
{
    private const int FrameCap = 3000;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [XvfbFact]
    public void The_overlay_draws_the_status_and_the_prompt_reply_over_the_game()
    {
        using var folder = new TempFolder();
        var package = SamplePackage.Pack(folder.File("package"));
        var shot = folder.File("overlay.png");

        // The run ends with the input, once its line has run; the screenshot is of that frame.
        var outcome = ClientProcess.Run(
            ["--overlay", "--repl", "--frames", FrameCap.ToString(), "--screenshot", shot, "--size", "540x960",
                "--data", folder.File("data"), "--package", package],
            Timeout,
            wrapper: ClientProgram.UnderXvfb(),
            standardInput: "SceneManager.LOADING_WINDOW\n");

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("\"LoadingWindow\"", outcome.Output);
        Assert.DoesNotContain($"ran {FrameCap} frames", outcome.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);

        // The status lines in their colour along the top (picture rows run downwards: a wrong flip puts them at the bottom).
        var statusRows = RowsWith(image, DevOverlayView.StatusColor);
        Assert.True(statusRows.Count > 0, "no status text in the picture\n" + outcome);
        Assert.True(statusRows.Max() < DevOverlayView.Margin + 2 * DevOverlayView.LineHeight + 2, $"status text down to row {statusRows.Max()}");

        // The reply is the only text in the result colour; it lies inside the panel, under the status lines.
        var replyRows = RowsWith(image, DevOverlayView.ResultColor);
        Assert.True(replyRows.Count > 0, "no reply text in the picture\n" + outcome);
        Assert.True(replyRows.Min() > statusRows.Max() && replyRows.Max() < image.Height * DevOverlayView.MaxHeightShare,
            $"reply text in rows {replyRows.Min()}..{replyRows.Max()}");
    }

    /// <summary>The rows that hold a few pixels close to <paramref name="color"/>.</summary>
    private static List<int> RowsWith(ImageResult image, Vessa.Color color)
    {
        var rows = new List<int>();
        for (var y = 0; y < image.Height; y++)
        {
            var hits = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (Math.Abs(image.Data[i] - color.R8) <= 12 && Math.Abs(image.Data[i + 1] - color.G8) <= 12 && Math.Abs(image.Data[i + 2] - color.B8) <= 12)
                    hits++;
            }
            if (hits >= 2)
                rows.Add(y);
        }
        return rows;
    }
}
