/*
 * Drives the sample game through GameFlow's steps directly from C#. Start creates a game and keeps
 * it for disposal, and AtLogin takes one to the open login window, where most step tests begin.
 * The tests cover steps that run out of frames, a click through to the main scene, scripts read
 * from a source folder, and a recording replayed in a second game.
 */
using Vessa;
using Zephra.Client;
using Zephra.Testing.Tests.Support;

namespace Zephra.Testing.Tests;

public sealed class FlowStepTests : IDisposable
{
    /// <summary>
    /// The games made by Start, kept so that Dispose ends them even when an assertion has thrown
    /// midway.
    /// </summary>
    private readonly List<GameFlow> _flows = [];

    public void Dispose()
    {
        foreach (var flow in _flows)
            flow.Dispose();
    }

    private GameFlow Start(FlowOptions? options = null)
    {
        var flow = new GameFlow(options ?? ClientFlow.Options(Sample.Package));
        _flows.Add(flow);
        return flow;
    }

    /// <summary>
    /// Boot alone is not enough: the scene and then the window are awaited, so callers find both in
    /// place.
    /// </summary>
    private GameFlow AtLogin()
    {
        var flow = Start();
        flow.Boot();
        flow.WaitForScene("LoginScene");
        flow.WaitForWindow("LoginWindow");
        return flow;
    }

    /// <summary>
    /// Each row gives the step's name as the failure must report it, the call, its frame budget and
    /// a part of the reason. The budget appears twice, in the call and as its own value, and the
    /// two must agree.
    /// </summary>
    public static TheoryData<string, Action<GameFlow>, int, string> Unmet => new()
    {
        { "wait for window NoSuchWindow", f => f.WaitForWindow("NoSuchWindow", 90), 90, "waiting for the window NoSuchWindow: it is not open" },
        { "wait for scene MainScene", f => f.WaitForScene("MainScene", 45), 45, "waiting for the scene MainScene: another scene is current" },
        { "click LoginWindow/NoButton", f => f.Click("LoginWindow/NoButton", 30), 30, "waiting for LoginWindow/NoButton: the window LoginWindow has no NoButton" },
        { "text of MainWindow/Title", f => f.TextOf("MainWindow/Title", 12), 12, "waiting for a text at MainWindow/Title: the window MainWindow is not open" },
        { "wait for text \"9.9.9\" in LoginWindow/Version", f => f.WaitForText("LoginWindow/Version", "9.9.9", 20), 20, "it shows \"版本 Version 1.1.1\"" },
        { "wait for the dialog", f => f.WaitFor("the dialog", () => false, 7), 7, "waiting for the dialog: it didn't happen" },
    };

    [Theory]
    [MemberData(nameof(Unmet))]
    public void A_step_that_cannot_be_met_fails_within_its_budget_naming_what_was_awaited_and_what_is_open(
        string step, Action<GameFlow> run, int budget, string awaited)
    {
        var flow = AtLogin();
        // Reaching the login window has already used frames, so the budget is measured as a
        // difference from here.
        var before = flow.FramesRun;

        var failure = Assert.Throws<FlowStepException>(() => run(flow));

        // The step must use its budget exactly, neither giving up early nor running a frame too
        // many.
        Assert.Equal(budget, flow.FramesRun - before);
        Assert.Equal(step, failure.Step);
        Assert.StartsWith($"gave up after {budget} frames (", failure.Reason);
        Assert.Contains(awaited, failure.Reason);
        Assert.StartsWith($"{step}: gave up after {budget} frames", failure.Message);
        // The newline belongs to the check: it proves that nothing follows the name, so no second
        // window is open.
        Assert.Contains("current scene: LoginScene\n", failure.State);
        Assert.Contains("open windows: LoginWindow\n", failure.State);
        Assert.Contains("last log lines:\n  ", failure.State);
        Assert.Contains("获取Config文件失败", failure.State);
    }

    [Fact]
    public void Steps_read_the_login_window_and_a_click_enters_the_main_scene()
    {
        var flow = AtLogin();

        Assert.Equal("版本 Version 1.1.1", flow.TextOf("LoginWindow/Version"));
        flow.WaitForText("LoginWindow/Channel", "taptap");
        flow.Click("LoginWindow/StartButton");
        flow.WaitForScene("MainScene");
        flow.WaitForWindow("MainWindow");
        // The text joins the version and the channel that the login window showed before the
        // click.
        Assert.Equal("1.1.1 · taptap", flow.TextOf("MainWindow/Info"));

        // The start button is off once pressed: the window can't be clicked again while it is on its way out.
        Assert.Throws<FlowStepException>(() => flow.Click("LoginWindow/StartButton", 5));
    }

    [Fact]
    public void A_workspace_game_runs_its_scripts_from_the_source_folder()
    {
        var scripts = Directory.CreateTempSubdirectory("zephra-kit-scripts-").FullName;
        try
        {
            CopyTree(Path.Combine(Sample.Source, "lua"), scripts);
            var login = Path.Combine(scripts, "Windows", "LoginWindow.lua");
            // Changes a copy of the script so that the label gains " from source". If the searched
            // expression is no longer in the script, Replace changes nothing and the wait below
            // fails.
            File.WriteAllText(login, File.ReadAllText(login).Replace("(Config.version or \"\")", "(Config.version or \"\") .. \" from source\""));
            // The package stays the same and only the scripts folder is set, so the changed label
            // can come only from the copied scripts.
            var flow = Start(ClientFlow.Options(Sample.Package) with { ScriptsFolder = scripts });

            flow.Boot();
            flow.WaitForText("LoginWindow/Version", "1.1.1 from source");
        }
        finally
        {
            Directory.Delete(scripts, recursive: true);
        }
    }

    [Fact]
    public void A_recorded_flow_replays_to_the_same_scene_with_the_same_frames()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("zephra-kit-record-").FullName, "run.jsonl");
        int recordedFrames;
        {
            var flow = Start();
            // The recording starts before Boot, so it includes the start of the game, and it ends
            // with this block, before the file is loaded.
            using (flow.StartRecording(file))
            {
                flow.Boot();
                flow.WaitForScene("LoginScene");
                flow.WaitForWindow("LoginWindow");
                flow.Type("ab");
                flow.Click("LoginWindow/StartButton");
                flow.WaitForWindow("MainWindow");
                // Read while still recording, right after the last step, so that it equals the
                // number of recorded frames.
                recordedFrames = flow.FramesRun;
            }
            // Ends the first game before the second one starts. It stays in the list, so it is
            // disposed again at the end of the test.
            flow.Dispose();
        }
        var recording = InputRecording.Load(file);
        Assert.Equal(recordedFrames, recording.Frames.Count);
        Assert.Contains(recording.Frames, f => f.Text == "ab");

        // This game is not booted by hand, since the recorded frames begin with the boot.
        var replay = Start();
        Assert.Equal(recordedFrames, replay.Replay(recording));
        // A budget of one frame leaves no time to catch up: the replay itself must have reached
        // the main window and scene.
        replay.WaitForWindow("MainWindow", 1);
        replay.WaitForScene("MainScene", 1);
    }

    /// <summary>
    /// Copies a folder with its subfolders. File.Copy creates no folders and throws if the file
    /// exists, so each folder is made first and the target must not hold the same files yet.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
