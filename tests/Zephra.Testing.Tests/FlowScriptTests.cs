/*
 * Runs small Lua scripts against the sample game and checks the result code and the report, which
 * has one numbered line for each step and a summary at the end. Run does the work for all tests:
 * it writes the script to a file, starts a new game for it and returns the report as lines. The
 * tests cover a passing run, a wait that gives up, and other ways to fail.
 */
using Zephra.Client;
using Zephra.Testing.Tests.Support;

namespace Zephra.Testing.Tests;

public sealed class FlowScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephra-kit-script-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The file name flow.lua shows up in script errors such as "flow.lua:2:", so the expected
    /// lines depend on it. Empty lines are dropped and a trailing carriage return is cut off, which
    /// makes the result the same on all platforms.
    /// </summary>
    private (int Code, string[] Lines) Run(string script)
    {
        var path = Path.Combine(_folder, "flow.lua");
        File.WriteAllText(path, script);
        var output = new StringWriter();
        using var flow = new GameFlow(ClientFlow.Options(Sample.Package));
        var code = FlowScript.Run(path, flow, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void Each_step_writes_one_line_and_a_run_whose_steps_hold_passes()
    {
        var (code, lines) = Run("""
            boot()
            wait_for_scene("LoginScene")
            local version = text_of("LoginWindow/Version")
            expect(version:find("1.1.1", 1, true), "the version shows 1.1.1")
            type_text("hi")
            press_key("enter")
            run_frames(2)
            """);

        Assert.Equal(FlowScript.Passed, code);
        // The number of frames until the scene appears isn't fixed, so this line is matched by
        // pattern and left out of the exact comparison below.
        Assert.Matches(@"^ok 2 - wait for scene LoginScene \(\d+ frames\)$", lines[1]);
        Assert.Equal(
            ["ok 1 - boot", "ok 3 - text of LoginWindow/Version: \"版本 Version 1.1.1\"", "ok 4 - expect the version shows 1.1.1",
             "ok 5 - type \"hi\"", "ok 6 - press key enter", "ok 7 - run 2 frames", "passed: 7 steps"],
            lines.Where((_, i) => i != 1));
    }

    [Fact]
    public void A_step_that_is_not_met_stops_the_script_with_what_was_awaited_and_what_is_open()
    {
        var (code, lines) = Run("""
            boot()
            wait_for_window("LoginWindow")
            wait_for_window("NoSuchWindow", 60)
            error("never reached")
            """);

        Assert.Equal(FlowScript.Failed, code);
        // The budget of 60 frames is reported as 1.0 s, so a frame counts as 1/60 s of game time.
        Assert.Equal("not ok 3 - wait for window NoSuchWindow: gave up after 60 frames (1.0 s of game time) waiting for the window NoSuchWindow: it is not open", lines[2]);
        Assert.Contains("# current scene: LoginScene", lines);
        Assert.Contains("# open windows: LoginWindow", lines);
        Assert.Contains("# last log lines:", lines);
        Assert.Equal("failed: 2 steps passed before the failure", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("never reached"));
    }

    /// <summary>
    /// The expected text is only the start of a line. In the second row pcall catches the failed
    /// wait, yet the run must still fail: a script can't hide an unmet step.
    /// </summary>
    [Theory]
    [InlineData("boot()\nclik('LoginWindow/StartButton')", "not ok 2 - script error: flow.lua:2: attempt to call a nil value (global 'clik')")]
    [InlineData("boot()\nlocal ok = pcall(wait_for_window, 'Nope', 5)\nrun_frames(1)", "not ok 2 - wait for window Nope: gave up after 5 frames")]
    [InlineData("boot()\npress_key('NoKey')", "not ok 2 - press key NoKey: no key named 'NoKey'")]
    [InlineData("boot()\nexpect(false, 'the moon')", "not ok 2 - expect the moon: it doesn't hold")]
    public void Script_errors_bad_steps_and_caught_failures_fail_the_run(string script, string line)
    {
        var (code, lines) = Run(script);

        Assert.Equal(FlowScript.Failed, code);
        Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.StartsWith("failed: ", lines[^1]);
    }
}
