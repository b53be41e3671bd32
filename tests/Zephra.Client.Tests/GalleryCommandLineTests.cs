/*
 * Checks the --gallery and --frame-rate options in two ways: parsed in this process, and through
 * headless runs of the client in a process of its own, whose closing line tells the frame rate it
 * aimed at. Each run gets a temporary data folder.
 */
using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

/// <summary>The options that open the gallery and set the frame rate, and a headless run of the gallery.</summary>
public class GalleryCommandLineTests
{
    /// <summary>
    /// A frame rate of 0 is a real value, as fast as possible, and must stay distinct from null,
    /// which means none was given.
    /// </summary>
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
        // "-1" has to be taken as the option's value although it starts with a dash, since the
        // error must name both the option and the value.
        var result = CommandLine.Parse(["--frame-rate", value]);
        Assert.Null(result.Options);
        Assert.Contains("--frame-rate", result.Error);
        Assert.Contains(value, result.Error);
    }

    [Fact]
    public void Without_the_option_no_frame_rate_is_given_and_the_client_opens_the_first_scene()
    {
        var options = CommandLine.Parse([]).Options!;
        Assert.Null(options.FrameRate);
        Assert.False(options.Gallery);
    }

    /// <summary>
    /// The first row passes no option and so shows the game's own rate, 60; the others must replace
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "60 per second")]
    [InlineData(new[] { "--frame-rate", "0" }, "as fast as it can")]
    [InlineData(new[] { "--frame-rate", "30" }, "30 per second")]
    public void A_frame_rate_from_the_command_line_wins_over_the_games_own(string[] frameRate, string aim)
    {
        using var data = new TempFolder();
        string[] args = ["--headless", "--frames", "5", "--package", SamplePackage.Folder, "--data", data.Path, .. frameRate];

        var outcome = ClientProcess.Run(args, TimeSpan.FromSeconds(90));

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // The closing bracket ties the match to the end of the message, so nothing may follow the
        // expected rate.
        Assert.Contains("aiming at " + aim + ")", outcome.Output);
    }

    [Fact]
    public void The_gallery_runs_headless_and_reports_its_frame_rate()
    {
        using var data = new TempFolder();
        var outcome = ClientProcess.Run(["--gallery", "--headless", "--frames", "30", "--frame-rate", "0", "--data", data.Path], TimeSpan.FromSeconds(90));
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // The time and the measured rate vary from run to run, so only their form is checked; the
        // frame count and the aim are exact.
        Assert.Matches(@"ran 30 frames in \d+\.\d\d s \(\d+ per second, aiming at as fast as it can\)", outcome.Output);
        Assert.DoesNotContain("error", outcome.Error, StringComparison.OrdinalIgnoreCase);
    }
}
