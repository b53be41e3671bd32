/*
 * Starts the client with different command lines and environments, and judges it only by its exit
 * code and its two output streams.
 */
using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

/// <summary>The real program as a child process: what a person or a script sees of it.</summary>
public class ProgramRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void Headless_run_of_100_frames_exits_0()
    {
        // A data folder of its own keeps the run apart from other runs' data.
        using var data = new TempFolder();

        var outcome = ClientProcess.Run(["--headless", "--frames", "100", "--data", data.Path], Timeout);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("ran 100 frames", outcome.Output);
        Assert.DoesNotContain("error:", outcome.Error);
    }

    [Fact]
    public void A_bad_command_line_exits_2_with_the_usage_on_standard_error()
    {
        var outcome = ClientProcess.Run(["--frames", "many"], Timeout);

        Assert.True(outcome.ExitCode == 2, outcome.ToString());
        Assert.Contains("many", outcome.Error);
        Assert.Contains("Usage:", outcome.Error);
        // Standard output stays empty, so a script that reads it does not take the usage text for
        // a result.
        Assert.Equal("", outcome.Output);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_instead_of_crashing()
    {
        using var data = new TempFolder();
        // Both variables have to go: with either one left, a machine with a desktop could open a
        // window and the run would succeed.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var outcome = ClientProcess.Run(["--frames", "5", "--data", data.Path], Timeout, environment: noDisplay);

        Assert.True(outcome.ExitCode == 1, outcome.ToString());
        Assert.Contains("DISPLAY", outcome.Error);
        Assert.Contains("--headless", outcome.Error);
    }
}
