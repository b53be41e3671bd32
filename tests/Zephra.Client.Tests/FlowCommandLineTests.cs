/*
 * Checks how the options for flow scripts and recordings are parsed, which files must exist and
 * which options exclude each other. Only CommandLine.Parse is called, so no script is run and no
 * recording is played.
 */
namespace Zephra.Client.Tests;

/// <summary>--test, --record and --replay on the command line.</summary>
public class FlowCommandLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephra-flow-cli-").FullName;
    private readonly string _script;
    private readonly string _recording;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each. Both files must exist because
    /// --test and --replay refuse a missing one; an empty recording will do, since parsing doesn't
    /// judge its content.
    /// </summary>
    public FlowCommandLineTests()
    {
        _script = Path.Combine(_folder, "login.lua");
        _recording = Path.Combine(_folder, "run.rec");
        File.WriteAllText(_script, "boot()");
        File.WriteAllText(_recording, "");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_files_are_taken_as_full_paths_and_a_replay_may_take_a_screenshot_of_its_last_frame()
    {
        // The "new" folder doesn't exist, and --record accepts the path all the same.
        var test = CommandLine.Parse(["--test", _script, "--record", Path.Combine(_folder, "new", "out.rec")]).Options!;
        // There is no --frames here: a replay satisfies what --screenshot otherwise needs it for.
        var replay = CommandLine.Parse(["--replay", _recording, "--screenshot", Path.Combine(_folder, "shot.png")]).Options!;

        Assert.Equal((_script, Path.Combine(_folder, "new", "out.rec")), (test.TestScript, test.RecordPath));
        Assert.Equal((_recording, Path.Combine(_folder, "shot.png")), (replay.ReplayPath, replay.ScreenshotPath));
    }

    [Fact]
    public void Conflicting_or_missing_files_are_refused_naming_the_option()
    {
        (string[] Args, string Error)[] cases =
        [
            (["--test", Path.Combine(_folder, "missing.lua")], "--test: no file at"),
            (["--replay", Path.Combine(_folder, "missing.rec")], "--replay: no file at"),
            (["--record", _folder], "--record: " + _folder + " is a folder"),
            (["--record", Path.Combine(_folder, "a.rec"), "--replay", _recording], "--record and --replay can't go together"),
            (["--test", _script, "--gallery"], "--test runs its flow on the headless host"),
            (["--test", _script, "--replay", _recording], "--test runs its flow on the headless host"),
            (["--screenshot", Path.Combine(_folder, "shot.png")], "--screenshot needs --frames N or --replay FILE"),
        ];

        // If a case is wrongly accepted, Error is null and the fallback text puts its arguments
        // into the failure message.
        foreach (var (args, error) in cases)
            Assert.Contains(error, CommandLine.Parse(args).Error ?? $"no error for {string.Join(' ', args)}");
    }
}
