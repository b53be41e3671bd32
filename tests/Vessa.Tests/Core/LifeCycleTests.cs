/*
 * Checks the order in which the engine calls a behaviour's callbacks as objects are built,
 * activated, stepped, paused and destroyed. Recorder components add "name:callback" lines to one
 * shared static log, Host.Step runs frames, and Recorder.Take hands over the lines logged since it
 * was last emptied. Tests therefore clear or take the log right before the action they check, or
 * setup lines would mix into the result. Small private behaviours at the end cover what the
 * recorder can't show: timing inside AddComponent, a destroy from an update, a throwing callback
 * and a count of fixed steps.
 */
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Core;

public sealed class LifeCycleTests : EngineTest
{
    public LifeCycleTests()
    {
        // The log is static and outlives a test, while xUnit builds a new instance of the class
        // for each one, so clearing here gives every test an empty log.
        Recorder.Log.Clear();
        Time.FixedDeltaTime = 1f / 60f; // one fixed step per 60 Hz frame keeps the logs short
    }

    /// <summary>
    /// Each entry pairs a scenario name with the lines it must log, prefixed by the phase they came
    /// in. The name is more than a label: Callbacks_come_in_order picks its setup from how the name
    /// starts, so rewording the first words changes what is run.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        {
            "tree made active: created and enabled at once, started before the first update",
            new[]
            {
                "build: root:created", "build: root:enabled", "build: child:created", "build: child:enabled",
                "frame 1: root:started", "frame 1: child:started",
                "frame 1: root:fixed", "frame 1: child:fixed", "frame 1: root:update", "frame 1: child:update",
                "frame 1: root:late", "frame 1: child:late",
                "frame 2: root:fixed", "frame 2: child:fixed", "frame 2: root:update", "frame 2: child:update",
                "frame 2: root:late", "frame 2: child:late",
                "destroy: root:disabled", "destroy: child:disabled", "destroy: root:destroyed", "destroy: child:destroyed",
            }
        },
        {
            "child added inactive, activated on frame 2",
            new[]
            {
                "build: root:created", "build: root:enabled",
                "frame 1: root:started", "frame 1: root:update",
                "activate: child:created", "activate: child:enabled",
                "frame 2: child:started", "frame 2: root:update", "frame 2: child:update",
                "destroy: root:disabled", "destroy: child:disabled", "destroy: root:destroyed", "destroy: child:destroyed",
            }
        },
        {
            "component disabled before its first frame starts only when enabled",
            new[]
            {
                "build: root:created", "build: root:enabled", "build: child:created",
                "frame 1: root:started", "frame 1: root:update",
                "activate: child:enabled",
                "frame 2: child:started", "frame 2: root:update", "frame 2: child:update",
                "destroy: root:disabled", "destroy: child:disabled", "destroy: root:destroyed", "destroy: child:destroyed",
            }
        },
        {
            "destroyed at the end of the frame: the frame still runs its late update",
            new[]
            {
                "build: root:created", "build: root:enabled", "build: child:created", "build: child:enabled",
                "frame 1: root:started", "frame 1: child:started", "frame 1: root:update", "frame 1: child:update",
                "frame 1: root:late", "frame 1: child:late",
                "frame 1: child:disabled", "frame 1: child:destroyed",
                "frame 2: root:update", "frame 2: root:late",
                "destroy: root:disabled", "destroy: root:destroyed",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_come_in_order(string scenario, string[] expected)
    {
        var log = new List<string>();
        // Drains the recorder and tags the lines with the phase that produced them. It must be
        // called after each action and before the next one, otherwise the lines of both land under
        // the later name.
        void Phase(string name)
        {
            foreach (var line in Recorder.Take())
                log.Add($"{name}: {line}");
        }
        // These two flags say which scenarios list the fixed and late lines. The others leave them
        // out of their tables, and the filter at the end removes them from the log.
        var logFixed = scenario.StartsWith("tree made active");
        var logLate = scenario.StartsWith("tree made active") || scenario.StartsWith("destroyed");

        var root = new SceneObject("root");
        root.AddComponent<Recorder>();
        var child = new SceneObject("child");
        var startInactive = scenario.StartsWith("child added inactive");
        // Deactivating before the recorder is added holds back even its created call, which is why
        // that line is expected under "activate" and not under "build".
        if (startInactive)
            child.SetActive(false);
        child.Transform.SetParent(root.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        var startDisabled = scenario.StartsWith("component disabled");
        if (startDisabled)
        {
            // Adding the recorder to an active object has already logged created and enabled, so
            // this switch adds a disabled line at the end.
            childRecorder.Enabled = false;
            Assert.Equal("child:disabled", Recorder.Log[^1]);
            // The log holds root:created, root:enabled, child:created, child:enabled and
            // child:disabled here. Dropping the last two leaves the three lines that the scenario
            // expects under "build".
            Recorder.Log.RemoveRange(Recorder.Log.Count - 2, 2); // its enable and disable before any frame
        }
        // The target is set after AddComponent returns but before the first step, so it is in
        // place when OnUpdate first runs.
        if (scenario.StartsWith("destroyed"))
            root.AddComponent<DestroyOnFirstUpdate>().target = child;
        Phase("build");

        Host.Step();
        Phase("frame 1");

        // Both switches happen between two frames. The callbacks they cause run at once and land
        // under "activate", while started waits for frame 2. The other scenarios log nothing in
        // this phase.
        if (startInactive)
            child.SetActive(true);
        if (startDisabled)
            childRecorder.Enabled = true;
        Phase("activate");

        Host.Step();
        Phase("frame 2");

        // No step follows, so the callbacks must have run by the time this returns. The expected
        // order disables the whole tree first and then destroys it, parent before child in both
        // passes.
        EngineObject.DestroyImmediate(root);
        Phase("destroy");

        // Removes fixed and late lines where the table doesn't list them. The "destroyed" scenario
        // keeps late lines but drops fixed ones, since it checks that the late update comes before
        // the destroy.
        var filtered = log.Where(l => (logFixed || !l.EndsWith(":fixed")) && (logLate || !l.EndsWith(":late"))).ToList();
        Assert.Equal(expected, filtered);
        Assert.False(root.IsAlive);
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void Created_runs_before_AddComponent_returns_and_sees_an_active_object()
    {
        // No frame is stepped here, so flags that are true can only have been set inside
        // AddComponent.
        var probe = new SceneObject("probe").AddComponent<Probe>();
        Assert.True(probe.CreatedBeforeReturn);
        Assert.True(probe.EnabledBeforeReturn);
    }

    [Fact]
    public void Toggling_enabled_while_a_tree_is_built_leaves_the_callbacks_to_the_awakening()
    {
        SceneObject o;
        // While the scope is open the callbacks are held back, so the toggles below log nothing.
        // AwakenTree then runs them from the final state: one created and one enabled, despite the
        // switch off and on.
        using (Engine.SuspendCreation())
        {
            o = new SceneObject("o");
            var r = o.AddComponent<Recorder>();
            r.logFrames = false;
            r.Enabled = false;
            r.Enabled = true;
            Assert.Empty(Recorder.Log);
        }
        Engine.AwakenTree(o);
        Assert.Equal(["o:created", "o:enabled"], Recorder.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_once_and_reactivating_does_not_start_again()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Recorder>().logFrames = false;
        // Uses up the started callback, so that a second start after reactivation would show in
        // the last assertion. With logFrames off, started is still logged but the per-frame lines
        // are not.
        Host.Step();
        Recorder.Log.Clear();

        root.SetActive(false);
        // The second call changes nothing, and the single child:disabled line proves that it isn't
        // passed down the tree again.
        root.SetActive(false);
        Assert.Equal(["child:disabled"], Recorder.Take());
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched by its parent, which is what lets it come back when
        // the root is activated.
        Assert.True(child.ActiveSelf);

        root.SetActive(true);
        Host.Step();
        Assert.Equal(["child:enabled"], Recorder.Take());
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables_and_back_enables()
    {
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var o = new SceneObject("o");
        o.AddComponent<Recorder>().logFrames = false;
        Recorder.Log.Clear();

        // The new parent is inactive, so the object stops being active in the hierarchy although
        // nobody switched it off. Moving it back to the top level reverses that.
        o.Transform.SetParent(inactive.Transform);
        Assert.Equal(["o:disabled"], Recorder.Take());
        o.Transform.SetParent(null);
        Assert.Equal(["o:enabled"], Recorder.Take());
    }

    [Fact]
    public void Pause_and_resume_reach_enabled_behaviours_only()
    {
        var a = new SceneObject("a");
        a.AddComponent<Recorder>().logFrames = false;
        var b = new SceneObject("b");
        b.AddComponent<Recorder>().logFrames = false;
        b.SetActive(false);
        Recorder.Log.Clear();

        Application.SetPaused(true);
        // Pause is application-wide state, so the test ends resumed as well as checking the second
        // callback.
        Application.SetPaused(false);
        Assert.Equal(["a:paused", "a:resumed"], Recorder.Take());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        EngineConsole.Logged += OnLogged;
        try
        {
            new SceneObject("bad").AddComponent<Thrower>();
            var good = new SceneObject("good").AddComponent<Recorder>();
            // Drops good's created and enabled lines, leaving what the step itself logs.
            Recorder.Log.Clear();
            Host.Step();
            Assert.Contains("good:update", Recorder.Take());
            Assert.Contains(errors, e => e.Contains("Thrower") && e.Contains("boom"));
        }
        finally
        {
            // The event is static. Without this the handler would stay subscribed after the test,
            // even when an assertion fails.
            EngineConsole.Logged -= OnLogged;
        }

        void OnLogged(ConsoleChannel channel, string message)
        {
            if (channel == ConsoleChannel.Error)
                errors.Add(message);
        }
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        r.logFrames = false;
        Recorder.Log.Clear();
        Assert.False(r.IsDestroyPending);
        // Destroy only marks the component, which lives until the end of the next frame. That
        // frame still starts it, hence o:started ahead of disabled and destroyed.
        EngineObject.Destroy(r);
        Assert.True(r.IsAlive);
        Assert.True(r.IsDestroyPending);
        Assert.False(o.IsDestroyPending);
        Host.Step();
        Assert.Equal(["o:started", "o:disabled", "o:destroyed"], Recorder.Take());
        Assert.False(r.IsAlive);
        Assert.True(o.IsAlive);
        Assert.Null(o.GetComponent<Recorder>());
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        // 29 frames are about 0.483 s, short of the 0.5 s delay, and two more make about 0.517 s.
        // Staying a frame clear of the limit on both sides keeps rounding of 1/60 out of the
        // result.
        Host.Step(29, 1f / 60f);
        Assert.True(o.IsAlive);
        // Not pending while it waits: only once it is due to go at the end of a frame.
        Assert.False(o.IsDestroyPending);
        Host.Step(2, 1f / 60f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Fixed_steps_follow_game_time()
    {
        Time.FixedDeltaTime = 0.02f;
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        // One 0.05 s frame holds two and a half steps of 0.02 s, so the remainder must carry over
        // to the next frame. Dropping it would give 20 steps instead of 25.
        Host.Step(10, 0.05f); // 0.5 s of game time: 25 fixed steps
        Assert.Equal(25, counter.Count);
        // At scale zero game time stands still, so ten more frames add no fixed step.
        Time.TimeScale = 0f;
        Host.Step(10, 0.05f);
        Assert.Equal(25, counter.Count);
    }

    private sealed class Probe : Behaviour
    {
        public bool CreatedBeforeReturn;
        public bool EnabledBeforeReturn;

        protected internal override void OnCreate() => CreatedBeforeReturn = true;
        protected internal override void OnEnable() => EnabledBeforeReturn = true;
    }

    private sealed class DestroyOnFirstUpdate : Behaviour
    {
        public SceneObject? target;

        protected internal override void OnUpdate()
        {
            EngineObject.Destroy(target);
            // The update runs again on frame 2, and clearing the field keeps it from naming the
            // destroyed child a second time.
            target = null;
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count;

        protected internal override void OnFixedUpdate() => Count++;
    }
}
