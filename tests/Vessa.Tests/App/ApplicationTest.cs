/*
 * Exercises the static Application state: pause and focus, quitting, low-memory notices, the
 * reachability override and the data folders. PauseLog records the pause callbacks that behaviours
 * receive, and QuitOnFrame asks to quit from inside the frame loop. Focus and pause are linked:
 * SetFocused changes the pause state too, and callbacks come only when that state really changes.
 */
using Vessa.Tests.Support;

namespace Vessa.Tests.App;

public sealed class ApplicationTest : EngineTest
{
    private sealed class PauseLog : Behaviour
    {
        public List<bool> Calls { get; } = [];

        protected internal override void OnAppPause(bool paused) => Calls.Add(paused);
    }

    private sealed class QuitOnFrame : Behaviour
    {
        public int Frame { get; set; }

        /// <summary>
        /// Quits from within a frame once the frame count equals Frame, which the loop test sets
        /// before the loop starts.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (Time.FrameCount == Frame)
                Application.Quit(4);
        }
    }

    [Fact]
    public void Pause_and_resume_reach_enabled_behaviours_once_per_change()
    {
        var on = new SceneObject("on", typeof(PauseLog)).GetComponent<PauseLog>()!;
        var disabled = new SceneObject("disabled", typeof(PauseLog)).GetComponent<PauseLog>()!;
        disabled.Enabled = false;
        var inactiveObject = new SceneObject("inactive", typeof(PauseLog));
        inactiveObject.SetActive(false);
        Host.Step();

        Application.SetPaused(true);
        // Repeating the current value is no change, so the five calls give three callbacks. The
        // last one leaves the application paused for the final check.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Application.SetPaused(false);
        Application.SetPaused(true);

        Assert.Equal([true, false, true], on.Calls);
        Assert.Empty(disabled.Calls);
        Assert.Empty(inactiveObject.GetComponent<PauseLog>()!.Calls);
        Assert.True(Application.IsPaused);
    }

    /// <summary>Each row: the call, then focus, pause and the pause callbacks so far.</summary>
    [Fact]
    public void Focus_loss_pauses_and_focus_gain_resumes()
    {
        var log = new SceneObject("log", typeof(PauseLog)).GetComponent<PauseLog>()!;
        (Action Call, bool Focused, bool Paused, bool[] Calls)[] rows =
        [
            (() => Application.SetFocused(false), false, true, [true]),
            (() => Application.SetFocused(false), false, true, [true]),
            (() => Application.SetFocused(true), true, false, [true, false]),
            (() => Application.SetFocused(true), true, false, [true, false]),
            (() => Application.SetPaused(true), true, true, [true, false, true]),
            (() => Application.SetFocused(false), false, true, [true, false, true]),
            (() => Application.SetFocused(true), true, false, [true, false, true, false]),
        ];

        // The rows build on each other, and Calls is the whole history so far. Losing focus while
        // already paused adds no callback, and regaining focus resumes even a pause made by
        // SetPaused, as the last three rows show.
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i].Call();
            // The row index is on both sides so that a failed comparison shows which row it was.
            Assert.Equal((i, rows[i].Focused, rows[i].Paused), (i, Application.IsFocused, Application.IsPaused));
            Assert.Equal(rows[i].Calls, log.Calls);
        }
    }

    [Fact]
    public void Quit_raises_Quitting_once_and_keeps_the_first_exit_code()
    {
        var raised = 0;
        Application.Quitting += () => raised++;

        Application.Quit(3);
        // The second request changes nothing: code 3 stays and Quitting isn't raised again.
        Application.Quit(5);

        Assert.True(Application.QuitRequested);
        Assert.Equal(3, Application.ExitCode);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Quit_ends_the_real_time_loop_after_the_frame()
    {
        new SceneObject("quitter", typeof(QuitOnFrame)).GetComponent<QuitOnFrame>()!.Frame = 3;

        // The limit ends the loop if quitting fails, and the count would then be 1000. The frame
        // that calls Quit is finished and counted, hence 3.
        var frames = Host.RunRealTime(maxFrames: 1000);

        Assert.Equal(3, frames);
        Assert.Equal(4, Application.ExitCode);
    }

    [Fact]
    public void RaiseLowMemory_tells_every_listener_each_time()
    {
        // With no listeners the call must simply do nothing; it also comes too early to be counted
        // below.
        Application.RaiseLowMemory();
        var first = 0;
        var second = 0;
        Application.LowMemory += () => first++;
        Application.LowMemory += () => second++;

        Application.RaiseLowMemory();
        Application.RaiseLowMemory();

        Assert.Equal((2, 2), (first, second));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void The_reachability_override_wins_over_the_system(NetworkReachability value)
    {
        Application.ReachabilityOverride = value;

        Assert.Equal(value, Application.InternetReachability);
    }

    [Theory]
    [InlineData("data")]
    [InlineData("a/../b/./c")]
    [InlineData("/tmp/x/../y")]
    public void Data_folders_are_kept_as_full_paths(string given)
    {
        // Relative paths resolve against the current directory and dot segments collapse, so
        // 'a/../b/./c' becomes b/c below it.
        var expected = Path.GetFullPath(given);

        Application.PersistentDataPath = given;
        Application.PackageDataPath = given;
        Application.DataPath = given;

        Assert.Equal(expected, Application.PersistentDataPath);
        Assert.Equal(expected, Application.PackageDataPath);
        Assert.Equal(expected, Application.DataPath);
        Assert.True(Path.IsPathFullyQualified(Application.PersistentDataPath));
    }
}
