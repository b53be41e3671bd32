using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

/// <summary>The options that open the gallery and set the frame rate, and a headless run of the gallery.</summary>
public class GalleryCommandLineTests
{
    public static TheoryData<string[], ClientOptions> GoodCommandLines => new()
    {
        { ["--gallery"], new ClientOptions { Gallery = true } },
        { ["--gallery", "--frame-rate", "0"], new ClientOptions { Gallery = true, FrameRate = 0 } },
        { ["--frame-rate=144"], new ClientOptions { FrameRate = 144 } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void The_gallery_and_frame_rate_options_give_their_values(string[] args, ClientOptions expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("fast")]
    [InlineData("1001")]
    [InlineData("2.5")]
    public void A_frame_rate_that_is_not_a_whole_number_from_0_to_1000_is_refused(string value)
    {
        var result = CommandLine.Parse(["--frame-rate", value]);
        Assert.Null(result.Options);
        Assert.Contains("--frame-rate", result.Error);
        Assert.Contains(value, result.Error);
    }

    [Fact]
    public void Without_the_option_the_client_aims_at_60_frames_per_second_and_opens_the_first_scene()
    {
        var options = CommandLine.Parse([]).Options!;
        Assert.Equal(60, options.FrameRate);
        Assert.False(options.Gallery);
    }

    [Fact]
    public void The_gallery_runs_headless_and_reports_its_frame_rate()
    {
        using var data = new TempFolder();
        var outcome = ClientProcess.Run(["--gallery", "--headless", "--frames", "30", "--frame-rate", "0", "--data", data.Path], TimeSpan.FromSeconds(90));
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Matches(@"ran 30 frames in \d+\.\d\d s \(\d+ per second\)", outcome.Output);
        Assert.DoesNotContain("error", outcome.Error, StringComparison.OrdinalIgnoreCase);
    }
}
