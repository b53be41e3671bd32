/*
 * Checks when routines resume, stop and report errors, and when delayed calls and work posted to
 * the main thread are run. A Runner component starts the routines and lets a test hook its update
 * and late update; Host.Step then plays frames of 0.1 s and the tests compare frame numbers,
 * counts or logs. StartRoutine runs a routine up to its first wait before it returns, so what
 * happens before the first step counts as frame 0. Within a frame, routines go on after update,
 * and end-of-frame waits after late update.
 */
using System.Collections;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    private const float Frame = 0.1f;
    private readonly Runner _runner;

    public RoutineTests()
    {
        _runner = new SceneObject("runner").AddComponent<Runner>();
        Host.FrameSeconds = Frame;
    }

    public enum Yield
    {
        Null,
        ThreeFrames,
        ZeroFrames,
        GameSeconds,
        GameSecondsHalfSpeed,
        RealSecondsHalfSpeed,
        UntilFrameFour,
        WhileBeforeFrameTwo,
        Nested,
        AsyncDoneOnFrameTwo,
        AlreadyDoneAsync,
        StartedRoutine,
    }

    // Started before frame 1 (frame count 0); 0.1 s frames. The value is the frame in which the routine goes on.
    [Theory]
    [InlineData(Yield.Null, 1)]
    [InlineData(Yield.ThreeFrames, 3)]
    [InlineData(Yield.ZeroFrames, 0)]
    [InlineData(Yield.GameSeconds, 3)]
    [InlineData(Yield.GameSecondsHalfSpeed, 5)]
    [InlineData(Yield.RealSecondsHalfSpeed, 3)]
    [InlineData(Yield.UntilFrameFour, 4)]
    [InlineData(Yield.WhileBeforeFrameTwo, 2)]
    [InlineData(Yield.Nested, 2)]
    [InlineData(Yield.AsyncDoneOnFrameTwo, 2)]
    [InlineData(Yield.AlreadyDoneAsync, 0)]
    [InlineData(Yield.StartedRoutine, 3)]
    public void Each_kind_of_yield_resumes_on_its_frame(Yield kind, int expectedFrame)
    {
        var op = new Flag();
        // At half speed a frame adds 0.05 s of game time, so a wait of 0.25 s ends in frame 5; at
        // full speed 0.3 is the first total past it, in frame 3. The wait in real seconds ignores
        // the scale and also ends in frame 3.
        if (kind is Yield.GameSecondsHalfSpeed or Yield.RealSecondsHalfSpeed)
            Time.TimeScale = 0.5f;
        if (kind == Yield.AlreadyDoneAsync)
            op.IsDone = true;
        // The flag is set during update, before routines are stepped, so the waiting routine must
        // see it in that same frame 2.
        if (kind == Yield.AsyncDoneOnFrameTwo)
            _runner.onUpdate = () => { if (Time.FrameCount == 2) op.IsDone = true; };

        // The StartedRoutine case already starts its routine here, before Body does, while still
        // at frame 0, so its three yields end in frame 3.
        object? instruction = kind switch
        {
            Yield.Null => null,
            Yield.ThreeFrames => new WaitFrames(3),
            Yield.ZeroFrames => new WaitFrames(0),
            Yield.GameSeconds or Yield.GameSecondsHalfSpeed => new WaitSeconds(0.25f),
            Yield.RealSecondsHalfSpeed => new WaitRealSeconds(0.25f),
            Yield.UntilFrameFour => new WaitUntil(() => Time.FrameCount >= 4),
            Yield.WhileBeforeFrameTwo => new WaitWhile(() => Time.FrameCount < 2),
            Yield.Nested => Frames(2),
            Yield.AsyncDoneOnFrameTwo or Yield.AlreadyDoneAsync => op,
            Yield.StartedRoutine => _runner.StartRoutine(Frames(3)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        // Stays null if the routine does not resume, which keeps that apart from resuming in frame
        // 0. Eight frames leave room past the latest expected one, 5.
        int? resumedAt = null;
        _runner.StartRoutine(Body());
        Host.Step(8);
        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator Body()
        {
            yield return instruction;
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_of_the_same_frame()
    {
        var log = new List<string>();
        _runner.onUpdate = () =>
        {
            log.Add($"update {Time.FrameCount}");
            // Started from within update, the routine reaches its first wait in frame 1 and must
            // still be served at that frame's end.
            if (Time.FrameCount == 1)
                _runner.StartRoutine(Body());
        };
        _runner.onLateUpdate = () => log.Add($"late {Time.FrameCount}");
        Host.Step(3);
        Assert.Equal(["update 1", "late 1", "end 1", "update 2", "late 2", "end 2", "update 3", "late 3"], log);

        IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            log.Add($"end {Time.FrameCount}");
            // Asked for during the end of frame 1, this wait must run over to frame 2 and not be
            // met at once.
            yield return WaitEndOfFrame.Instance;
            log.Add($"end {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_yield_and_steps_after_updates()
    {
        var log = new List<string>();
        _runner.onUpdate = () => log.Add("update");
        _runner.StartRoutine(Body());
        log.Add("returned");
        Host.Step(2);
        Assert.Equal(["before yield", "returned", "update", "after first yield", "update", "after second yield"], log);

        IEnumerator Body()
        {
            log.Add("before yield");
            yield return null;
            log.Add("after first yield");
            yield return null;
            log.Add("after second yield");
        }
    }

    [Fact]
    public void Nested_routines_wait_for_each_other_and_parent_goes_on_in_the_frame_the_child_ends()
    {
        var log = new List<string>();
        _runner.StartRoutine(Outer());
        Host.Step(5);
        Assert.Equal(["outer start 0", "inner start 0", "inner end 2", "outer end 2"], log);

        IEnumerator Outer()
        {
            log.Add($"outer start {Time.FrameCount}");
            // Yielding an IEnumerator runs it as a child, started at once in frame 0. The child's
            // two yields end in frame 2, and the parent goes on then without losing a frame.
            yield return Inner();
            log.Add($"outer end {Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            log.Add($"inner start {Time.FrameCount}");
            yield return null;
            yield return null;
            log.Add($"inner end {Time.FrameCount}");
        }
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_StopAll_stops_nested_ones_too()
    {
        var counts = new int[3];
        var a = _runner.StartRoutine(Count(0));
        var b = _runner.StartRoutine(Count(1));
        Host.Step(2);
        _runner.StopRoutine(a);
        Host.Step(2);
        Assert.True(a.IsDone);
        Assert.True(a.WasStopped);
        Assert.Equal([2, 4, 0], counts);

        var nestedParent = _runner.StartRoutine(Wrap(Count(2)));
        Host.Step(2);
        _runner.StopAllRoutines();
        // A copy is needed: the routines write to the same array, so comparing it with itself
        // would pass whatever they did.
        var before = counts.ToArray();
        Host.Step(3);
        Assert.Equal(before, counts);
        Assert.True(b.IsDone);
        Assert.True(nestedParent.IsDone);

        IEnumerator Count(int slot)
        {
            while (true)
            {
                yield return null;
                counts[slot]++;
            }
        }

        IEnumerator Wrap(IEnumerator inner)
        {
            yield return inner;
        }
    }

    // Destroy takes effect at the end of the frame, so that frame's routine step still runs.
    [Theory]
    [InlineData("destroyed", 3)]
    [InlineData("destroyed at once", 2)]
    [InlineData("deactivated", 2)]
    [InlineData("parent deactivated", 2)]
    public void Routines_stop_with_their_object(string how, int expectedTicks)
    {
        var parent = new SceneObject("parent");
        _runner.Transform.SetParent(parent.Transform);
        var ticks = 0;
        var routine = _runner.StartRoutine(Tick());
        Host.Step(2);
        // Two ticks have run by now, so the ways that act at once leave the count at 2. In the
        // default case the runner's own object stays switched on and is inactive through its
        // parent alone.
        switch (how)
        {
            case "destroyed": EngineObject.Destroy(_runner.SceneObject); break;
            case "destroyed at once": EngineObject.DestroyImmediate(_runner.SceneObject); break;
            case "deactivated": _runner.SceneObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        Host.Step(3);
        Assert.Equal(expectedTicks, ticks);
        Assert.True(routine.IsDone);

        IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void Disabling_the_behaviour_keeps_its_routines()
    {
        var ticks = 0;
        _runner.StartRoutine(Tick());
        // In contrast to deactivating the object, switching off the component must not cost a
        // tick: three frames, three ticks.
        _runner.Enabled = false;
        Host.Step(3);
        Assert.Equal(3, ticks);

        IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_warns_and_returns_a_finished_routine()
    {
        var warnings = new List<string>();
        EngineConsole.Logged += (channel, message) => { if (channel == ConsoleChannel.Warning) warnings.Add(message); };
        _runner.SceneObject.SetActive(false);
        var ran = false;
        var r = _runner.StartRoutine(Body());
        Assert.True(r.IsDone);
        // An iterator's body does not begin until it is first advanced, so this shows the routine
        // was refused before its first step.
        Assert.False(ran);
        Assert.Single(warnings);

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_and_its_waiting_parent_goes_on()
    {
        var errors = new List<string>();
        EngineConsole.Logged += (channel, message) => { if (channel == ConsoleChannel.Error) errors.Add(message); };
        var parentResumed = false;
        _runner.StartRoutine(Parent());
        Host.Step(3);
        Assert.Contains(errors, e => e.Contains("bad routine"));
        Assert.True(parentResumed);

        IEnumerator Parent()
        {
            // The child fails on its second advance, in frame 1. To the parent a failed child
            // counts as a finished one, so the wait ends instead of lasting for good.
            yield return Bad();
            parentResumed = true;
        }

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
    }

    [Fact]
    public void InvokeAfter_calls_once_after_game_time_unless_the_object_goes_away()
    {
        var calls = 0;
        // Three frames make 0.3 s, short of 0.35; the fourth passes it. The two frames after that
        // would show a second call.
        _runner.InvokeAfter(0.35f, () => calls++);
        Host.Step(3);
        Assert.Equal(0, calls);
        Host.Step(3);
        Assert.Equal(1, calls);

        _runner.InvokeAfter(0.1f, () => calls++);
        EngineObject.DestroyImmediate(_runner.SceneObject);
        Host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_next_frame()
    {
        var ranOn = new System.Collections.Concurrent.ConcurrentBag<int>();
        var mainThread = Environment.CurrentManagedThreadId;
        var posters = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
                MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToArray();
        foreach (var t in posters)
            t.Start();
        // Joining makes sure that all 4 times 250 actions are queued before the frame. The bag
        // being empty then shows that Post does not run work on the caller.
        foreach (var t in posters)
            t.Join();
        Assert.Empty(ranOn);
        Host.Step();
        Assert.Equal(1000, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_following_frame()
    {
        var frames = new List<int>();
        MainThread.Post(() =>
        {
            frames.Add(Time.FrameCount);
            // If the drain took in work added while it ran, this would log frame 1 twice, and work
            // that posts itself again would keep the frame from ending.
            MainThread.Post(() => frames.Add(Time.FrameCount));
        });
        Host.Step(2);
        Assert.Equal([1, 2], frames);
    }

    /// <summary>
    /// Ends on its n-th resume after the first yield, so a parent waiting for it goes on n frames
    /// later; with n at 0 it ends without yielding.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
            yield return null;
    }

    private sealed class Flag : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    private sealed class Runner : Behaviour
    {
        public Action? onUpdate;
        public Action? onLateUpdate;

        protected internal override void OnUpdate() => onUpdate?.Invoke();
        protected internal override void OnLateUpdate() => onLateUpdate?.Invoke();
    }
}
