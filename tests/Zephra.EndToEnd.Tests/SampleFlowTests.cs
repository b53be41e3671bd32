/*
 * Runs the client program with command-line arguments and judges it by its exit code and printed
 * lines. RunProgram adds the sample package and a data folder inside the test's own work folder to
 * the arguments. The tests cover a passing script, a failing one, a recording made and replayed on
 * the spot, and the stored recording. That last one is replayed once through GameFlow inside the
 * test and once in a window, up to the frame that is compared with the stored picture.
 */
using System.Globalization;
using Vessa;
using Zephra.Client;
using Zephra.EndToEnd.Tests.Support;
using Zephra.Testing;

namespace Zephra.EndToEnd.Tests;

/// <summary>
/// The sample's flow script, run by the program's --test; its recorded run, replayed; and the reference
/// picture of its login window, against the real window under Xvfb.
/// </summary>
public sealed class SampleFlowTests : IDisposable
{
    /// <summary>
    /// Applies to each run of the program, so a test that runs it twice can take up to twice as
    /// long.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-flow-").FullName;

    private static string Tests => Path.Combine(GameDriver.SampleSource, "tests");

    // How to make them again when the sample changes: the README's "Flow tests" section.
    private static string Recording => Path.Combine(Tests, "login.rec");
    private static string LoginPicture => Path.Combine(Tests, "login-window.png");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Two runs within one test share the data folder, so a replay starts with what the recorded
    /// run left there. Each test has its own work folder, so nothing carries over between tests.
    /// </summary>
    private ClientProgram.Outcome RunProgram(IReadOnlyList<string>? wrapper, params string[] args) =>
        ClientProgram.Run([.. args, "--package", GameDriver.SamplePackage, "--data", Path.Combine(_work, "data")], Timeout, wrapper);

    [Fact]
    public void The_login_flow_passes_through_the_program_one_line_per_step()
    {
        var outcome = RunProgram(null, "--test", Path.Combine(Tests, "login.lua"));

        // Passing the outcome as the message makes a failure show the program's result, not just a
        // wrong exit code.
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // The carriage return has to go, or the exact comparison with the last line would fail
        // where lines end in \r\n.
        var lines = outcome.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        var steps = lines.Where(l => l.StartsWith("ok ", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, steps.Count);
        // The list counts from 0 and the program from 1, so steps[7] is step 8.
        Assert.StartsWith("ok 8 - click LoginWindow/StartButton", steps[7]);
        Assert.Equal("passed: 10 steps", lines[^1]);
    }

    [Fact]
    public void A_flow_whose_window_never_opens_exits_1_naming_it()
    {
        var script = Path.Combine(_work, "broken.lua");
        File.WriteAllText(script, "boot()\nwait_for_window('LoginWindow')\nwait_for_window('ShopWindow', 120)\n");

        var outcome = RunProgram(null, "--test", script);

        Assert.True(outcome.ExitCode == 1, outcome.ToString());
        // boot() counts as step 1, which makes the missing window step 3. The 120 frames given in
        // the script are 2.0 s at 60 frames per second of game time.
        Assert.Contains("not ok 3 - wait for window ShopWindow: gave up after 120 frames (2.0 s of game time) waiting for the window ShopWindow: it is not open", outcome.Output);
        Assert.Contains("# open windows: LoginWindow", outcome.Output);
    }

    [Fact]
    public void A_run_recorded_by_the_program_replays_through_the_program_frame_for_frame()
    {
        var record = Path.Combine(_work, "runs", "login.rec");
        var recorded = RunProgram(null, "--test", Path.Combine(Tests, "login.lua"), "--record", record);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        // Taken from the recording just made, so the expected output follows the script when its
        // length changes.
        var frames = InputRecording.Load(record).Frames.Count;

        var replayed = RunProgram(null, "--headless", "--replay", record);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains($"Zephra: ran {frames} frames", replayed.Output);
        Assert.Contains($"Zephra: replayed {frames} of {frames} frames of {record}", replayed.Output);
    }

    [Fact]
    public void The_recorded_run_replays_on_the_headless_host_to_the_main_window()
    {
        var recording = InputRecording.Load(Recording);
        using var flow = new GameFlow(ClientFlow.Options(GameDriver.SamplePackage));

        // Replay returns the number of frames it played; equality means it didn't stop early.
        Assert.Equal(recording.Frames.Count, flow.Replay(recording));

        // Where the recorded run ended: its start button pressed, the main scene entered.
        flow.WaitForScene("MainScene", 1);
        // A limit of 1 leaves almost no room to wait: the replay itself must have brought the game
        // here.
        flow.WaitForWindow("MainWindow", 1);
    }

    [XvfbFact]
    public void The_recorded_run_replays_in_the_window_to_the_reference_picture_of_the_login_window()
    {
        // Up to the frame before the recorded pointer first moves (to the start button): the login window.
        var recording = InputRecording.Load(Recording);
        // The index of the first frame whose pointer differs from frame 0 is also the number of
        // frames before it: a first move at index 40 gives 40, which plays frames 0 to 39. First
        // throws if the pointer never moves.
        var frames = recording.Frames.Select((f, i) => (f, i)).First(p => p.f.Pointer != recording.Frames[0].Pointer).i;
        var shot = Path.Combine(_work, "login.png");

        var outcome = RunProgram(ClientProgram.UnderXvfb(),
            "--replay", Recording, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // On failure the difference picture stays behind for a look.
        var diff = Path.Combine(Path.GetTempPath(), "zephra-picture-diffs", "login-window.diff.png");
        // The difference picture goes to the system's temporary folder because Dispose deletes the
        // work folder, screenshot included.
        PictureCheck.AssertMatches(shot, LoginPicture, diff);
    }
}
