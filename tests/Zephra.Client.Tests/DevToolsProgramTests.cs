/*
 * Covers the --overlay and --repl options, first as parsed values and then by starting the client
 * as a separate process with text on its standard input. The process runs show that prompt results
 * go to standard output, that failures go to standard error, and that the end of the input ends
 * the run with exit code 0.
 */
using Zephra.Client.Tests.Support;

namespace Zephra.Client.Tests;

/// <summary>The options of the developer overlay and the standard-input prompt, and headless runs of the prompt.</summary>
public class DevToolsProgramTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static TheoryData<string[], ClientOptions> GoodCommandLines => new()
    {
        { ["--overlay"], new ClientOptions { Overlay = true } },
        { ["--headless", "--repl"], new ClientOptions { Headless = true, Repl = true } },
        { ["--repl", "--overlay", "--frames", "9"], new ClientOptions { Repl = true, Overlay = true, Frames = 9 } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void The_overlay_and_prompt_options_give_their_values(string[] args, ClientOptions expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
        Assert.Contains("--overlay", CommandLine.Usage);
        Assert.Contains("--repl", CommandLine.Usage);
    }

    [Fact]
    public void Headless_the_prompt_runs_standard_input_in_the_booted_game_and_quits_at_its_end()
    {
        using var folder = new TempFolder();
        var package = SamplePackage.Pack(folder.File("package"));

        // The lines arrive at once; they wait until the game's scripts have started.
        var outcome = ClientProcess.Run(
            ["--headless", "--repl", "--data", folder.File("data"), "--package", package],
            Timeout,
            standardInput: "SceneManager.LOADING_WINDOW\nshown = 6 * 7\nshown, {shown}\nSceneManager.Enter(nil, 1)\n");

        // The last input line fails in Lua, yet the exit code is 0: an error at the prompt doesn't
        // fail the run.
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // A carriage return is trimmed so that whole lines compare equal on Windows too.
        var output = outcome.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("\"LoadingWindow\"", output);
        // 6 * 7 was stored by one line and read by the next, so globals last between lines. The
        // two values are printed with a tab between them, the table as {42}.
        Assert.Contains("42\t{42}", output);
        Assert.True(output.IndexOf("\"LoadingWindow\"") < output.IndexOf("42\t{42}"), outcome.ToString());
        // The failing line's message and traceback go to standard error.
        Assert.Contains("stack traceback:", outcome.Error);
        Assert.Contains("prompt:1: in main chunk", outcome.Error);
    }

    [Fact]
    public void Without_a_game_the_prompt_says_there_are_no_scripts_and_the_run_ends_with_the_input()
    {
        using var folder = new TempFolder();

        // No --package is given, so "1 + 1" has nothing to run in; the prompt reports that and the
        // run still ends normally.
        var outcome = ClientProcess.Run(["--headless", "--repl", "--data", folder.File("data")], Timeout, standardInput: "1 + 1\n");

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("No Lua environment is running.", outcome.Error);
    }
}
