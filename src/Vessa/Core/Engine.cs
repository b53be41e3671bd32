/*
 * Drives the frame and decides when each behaviour's callbacks run. Enable puts a behaviour in
 * s_live and, if it has not started, in s_pendingStart; RunFrame empties the pending list and then
 * walks s_live for the fixed, per-frame and after-frame calls. Disable leaves a hole in s_live,
 * which CompactLive closes later. Destroy requests wait in a queue until the end of the frame, and
 * delayed ones first wait in a list of due times. User callbacks go through Guard, so one that
 * throws is logged and the rest still run.
 */
namespace Vessa;

/// <summary>
/// The engine's frame loop and life-cycle bookkeeping. A frame runs, in order: input, queued main-thread
/// work, fixed steps (each followed by the physics step and its contact messages), mouse events on
/// colliders, per-frame updates, routines, after-frame updates, end-of-frame routines, then the destruction
/// of objects marked during the frame. Drawing follows, done by the host.
/// </summary>
public static class Engine
{
    /// <summary>
    /// Enabled behaviours in the order they were enabled. Each one's LiveIndex is its slot here; a
    /// disabled one leaves null, so the indexes of a running loop stay valid.
    /// </summary>
    private static readonly List<Behaviour?> s_live = [];
    private static int s_liveHoles;
    private static readonly List<Behaviour> s_pendingStart = [];
    private static readonly List<EngineObject> s_destroyQueue = [];
    private static readonly List<(EngineObject Obj, double Due)> s_delayedDestroys = [];
    /// <summary>
    /// A counter and not a flag, so suspensions can nest; creation resumes when it is back at zero.
    /// </summary>
    private static int s_creationSuspended;
    /// <summary>
    /// Game time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private static double s_fixedAccumulator;

    /// <summary>Where the host's input comes from; polled at the start of each frame.</summary>
    public static IInputSource? InputSource { get; set; }

    /// <summary>A recording or a replay of the run: sees, and may replace, each frame's time and input.</summary>
    public static IFrameFeed? FrameFeed { get; set; }

    public static bool InFrame { get; private set; }

    internal static bool CreationSuspended => s_creationSuspended > 0;

    /// <summary>Behaviours currently enabled on active objects.</summary>
    public static int LiveBehaviourCount => s_live.Count - s_liveHoles;

    /// <summary>Runs one frame that took <paramref name="unscaledDeltaSeconds"/> of real (or manual) time.</summary>
    public static void RunFrame(float unscaledDeltaSeconds)
    {
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        try
        {
            var feed = FrameFeed;
            Time.BeginFrame(feed?.FrameSeconds(unscaledDeltaSeconds) ?? unscaledDeltaSeconds);
            Input.BeginFrame(InputSource, feed);
            MainThread.Drain();
            MoveDueDelayedDestroys();
            // Starts run before the fixed steps so that OnStart comes ahead of a behaviour's first
            // OnFixedUpdate. The second call below catches those enabled during the fixed steps,
            // before their first OnUpdate.
            RunPendingStarts();
            RunFixedSteps();
            RunPendingStarts();
            MouseEvents.Process();
            ForEachStarted(static b => b.OnUpdate());
            RoutineRunner.StepReady();
            ForEachStarted(static b => b.OnLateUpdate());
            RoutineRunner.StepEndOfFrame();
            ProcessDestroyQueue();
            // The passes over s_live are over by now, so slots can move.
            CompactLive();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Sends app pause (true) or resume (false) to every enabled behaviour on an active object.</summary>
    public static void BroadcastAppPause(bool paused)
    {
        // The count is taken first, so behaviours enabled by these callbacks don't get the
        // message. Ones that have not started yet do get it.
        var count = s_live.Count;
        for (var i = 0; i < count; i++)
        {
            var b = s_live[i];
            if (b is not null && b.EnabledCalled)
                Guard(b, paused, static (x, p) => x.OnAppPause(p));
        }
    }

    /// <summary>Builds objects without running their life-cycle; <see cref="AwakenTree"/> runs it afterwards.</summary>
    public static CreationScope SuspendCreation()
    {
        s_creationSuspended++;
        return new CreationScope();
    }

    /// <summary>Runs the created and enabled callbacks that a tree built under <see cref="SuspendCreation"/> still owes.</summary>
    public static void AwakenTree(SceneObject root)
    {
        // An inactive root is left alone; its callbacks stay owed until it is activated.
        if (root.IsAlive && root.ActiveInHierarchy)
            ActivateSubtree(root);
    }

    /// <summary>Forgets every object, scene, routine and timer: a fresh engine for the next test or run.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        AssetSystem.Shutdown();
        s_live.Clear();
        s_liveHoles = 0;
        s_pendingStart.Clear();
        // Callers may still hold these objects, which would otherwise go on reporting a
        // destruction that has been cancelled.
        foreach (var obj in s_destroyQueue)
            obj.IsDestroyPending = false;
        s_destroyQueue.Clear();
        s_delayedDestroys.Clear();
        s_creationSuspended = 0;
        s_fixedAccumulator = 0;
        RoutineRunner.Reset();
        MainThread.Reset();
        Time.Reset();
        Input.Reset();
        Layers.ResetToDefaults();
        Physics.Reset();
        Physics2D.Reset();
        MouseEvents.Reset();
        LightmapSettings.lightmaps = [];
        OverlayPass.Reset();
        AudioMixer.Reset();
        InputSource = null;
        FrameFeed = null;
        EngineRandom.Reset();
        InFrame = false;
    }

    public readonly struct CreationScope : IDisposable
    {
        /// <summary>
        /// The floor at zero keeps a scope that is disposed after Reset from driving the counter
        /// negative.
        /// </summary>
        public void Dispose() => s_creationSuspended = Math.Max(0, s_creationSuspended - 1);
    }

    internal static void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        // A delay of 2 at game time 10 is due at 12. The object isn't marked as pending until
        // then; a zero or negative delay queues it right away.
        if (delaySeconds > 0f)
            s_delayedDestroys.Add((obj, Time.GameTime + delaySeconds));
        else
            QueueDestroy(obj);
    }

    private static void QueueDestroy(EngineObject obj)
    {
        obj.IsDestroyPending = true;
        s_destroyQueue.Add(obj);
    }

    /// <summary>
    /// On an inactive object nothing runs yet; ActivateSubtree makes up for it later. The
    /// conditions are tested again after Create because OnCreate may disable, enable or destroy the
    /// behaviour or switch off its object.
    /// </summary>
    internal static void OnBehaviourAdded(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy)
            return;
        Create(b);
        if (b.Enabled && b.IsAlive && !b.EnabledCalled && b.SceneObject.ActiveInHierarchy)
            Enable(b);
    }

    internal static void OnBehaviourRemoved(Behaviour b)
    {
        if (b.EnabledCalled)
            Disable(b);
        b.StopAllRoutines();
        // OnDestroy is owed only if OnCreate ran. Clearing the flag before the call keeps a nested
        // removal from running it twice.
        if (b.Created)
        {
            b.Created = false;
            Guard(b, static x => x.OnDestroy());
        }
    }

    internal static void RefreshEnabledState(Behaviour b)
    {
        // A tree still being built owes its callbacks to AwakenTree; only live behaviours react now.
        if (!b.SceneObject.ActiveInHierarchy || (CreationSuspended && !b.Created))
            return;
        if (b.Enabled && !b.EnabledCalled)
        {
            if (!b.Created)
                Create(b);
            // OnCreate may itself change Enabled and come back through here, so a behaviour that
            // is already enabled must not be enabled again.
            if (b.Enabled && !b.EnabledCalled && b.IsAlive)
                Enable(b);
        }
        else if (!b.Enabled && b.EnabledCalled)
        {
            // Routines are not stopped here: they depend on the object being active, not on the
            // behaviour's own switch.
            Disable(b);
        }
    }

    /// <summary>Brings life-cycle state in line after an object's active-in-hierarchy state may have changed.</summary>
    internal static void ApplyActivationChange(SceneObject obj, bool wasActive)
    {
        var now = obj.ActiveInHierarchy;
        if (now == wasActive || CreationSuspended)
            return;
        if (now)
            ActivateSubtree(obj);
        else
            DeactivateSubtree(obj);
    }

    /// <summary>
    /// Works in passes over the whole tree: all disabling, then all routines, then all OnDestroy
    /// calls. A callback in OnDestroy thus finds the behaviours that were live in its tree already
    /// disabled, but no object marked destroyed yet.
    /// </summary>
    internal static void DestroyTree(SceneObject root)
    {
        if (!root.IsAlive || root.Destroying)
            return;
        var objects = new List<SceneObject>();
        Collect(root, objects);
        // Marked before any callback runs, so a nested call for this root returns at once.
        foreach (var o in objects)
            o.Destroying = true;

        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                if (c is Behaviour b && b.EnabledCalled)
                    Disable(b);
            }
        }
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                if (c is Behaviour b)
                    b.StopAllRoutines();
            }
        }
        foreach (var o in objects)
        {
            for (var i = 0; i < o.Components.Count; i++)
            {
                if (o.Components[i] is Behaviour { Created: true } b)
                {
                    b.Created = false;
                    Guard(b, static x => x.OnDestroy());
                }
            }
        }
        // Parent and scene are let go only after the callbacks, which could still reach them.
        root.Transform.DetachFromParent();
        root.SetSceneOfRoot(null);
        foreach (var o in objects)
            o.MarkTreeDestroyed();
    }

    /// <summary>
    /// Lists a parent before its children, which sets the order of the callbacks in DestroyTree.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children)
            Collect(child.SceneObject, into);
    }

    private static void ActivateSubtree(SceneObject obj)
    {
        // An object switched off by itself keeps its whole subtree inactive, so the walk stops
        // here.
        if (!obj.ActiveSelf || !obj.IsAlive)
            return;
        // Index loops: callbacks may add components or children.
        for (var i = 0; i < obj.Components.Count; i++)
        {
            // Checked for each component, since an earlier callback may have deactivated the
            // object or destroyed this behaviour.
            if (obj.Components[i] is not Behaviour b || !b.IsAlive || !obj.ActiveInHierarchy)
                continue;
            if (!b.Created)
                Create(b);
            if (b.Enabled && !b.EnabledCalled && b.IsAlive && obj.ActiveInHierarchy)
                Enable(b);
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            ActivateSubtree(obj.Transform.GetChild(i).SceneObject);
    }

    private static void DeactivateSubtree(SceneObject obj)
    {
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] is Behaviour b)
            {
                if (b.EnabledCalled)
                    Disable(b);
                // Also done for disabled behaviours, because StartRoutine needs only an active
                // object and they may have routines running.
                b.StopAllRoutines();
            }
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            DeactivateSubtree(obj.Transform.GetChild(i).SceneObject);
    }

    private static void Create(Behaviour b)
    {
        // Set before the callback so that a nested activation can't create it again. It stays set
        // even if OnCreate throws.
        b.Created = true;
        Guard(b, static x => x.OnCreate());
    }

    private static void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        b.LiveIndex = s_live.Count;
        s_live.Add(b);
        // OnStart runs at most once. StartQueued prevents a second entry when a behaviour is
        // disabled and enabled again before its start.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            s_pendingStart.Add(b);
        }
        Guard(b, static x => x.OnEnable());
    }

    private static void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        // The slot is compared with the behaviour because Reset may have emptied or refilled the
        // list since the index was stored.
        if (b.LiveIndex >= 0 && b.LiveIndex < s_live.Count && s_live[b.LiveIndex] == b)
        {
            s_live[b.LiveIndex] = null;
            s_liveHoles++;
        }
        b.LiveIndex = -1;
        // Within a frame the holes wait for RunFrame's own compaction, as ForEachStarted may be
        // walking the list by index.
        if (!InFrame && s_liveHoles > 64)
            CompactLive();
        Guard(b, static x => x.OnDisable());
    }

    private static void RunPendingStarts()
    {
        // The count is read again each turn, so behaviours enabled by an OnStart are started in
        // this same pass.
        for (var i = 0; i < s_pendingStart.Count; i++)
        {
            var b = s_pendingStart[i];
            // Cleared even when the start is skipped, so a behaviour disabled in the meantime is
            // queued again by its next Enable.
            b.StartQueued = false;
            if (b.IsAlive && b.EnabledCalled && !b.Started)
            {
                b.Started = true;
                Guard(b, static x => x.OnStart());
            }
        }
        s_pendingStart.Clear();
    }

    private static void RunFixedSteps()
    {
        s_fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        // A step of zero would never use up the accumulated time, and the loop would not end.
        if (step <= 0f)
            return;
        Time.InFixedStep = true;
        try
        {
            // With a step of 0.02 and 0.05 accumulated, two steps run and 0.01 is carried over.
            // The small tolerance keeps rounding from putting off a step that is due.
            while (s_fixedAccumulator >= step - 1e-9)
            {
                s_fixedAccumulator -= step;
                ForEachStarted(static b => b.OnFixedUpdate());
                // Simulated after the callbacks, so what they change is in place for this step.
                Physics.Simulate(step);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private static void ForEachStarted(Action<Behaviour> call)
    {
        // Behaviours enabled during this pass are appended and still unstarted; they wait for their start.
        var count = s_live.Count;
        for (var i = 0; i < count; i++)
        {
            var b = s_live[i];
            if (b is not null && b.Started && b.EnabledCalled)
                Guard(b, call);
        }
    }

    private static void MoveDueDelayedDestroys()
    {
        // Goes backwards so that RemoveAt doesn't shift entries still to be checked; items due
        // together are therefore queued last-added first.
        for (var i = s_delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (s_delayedDestroys[i].Due <= Time.GameTime)
            {
                QueueDestroy(s_delayedDestroys[i].Obj);
                s_delayedDestroys.RemoveAt(i);
            }
        }
    }

    private static void ProcessDestroyQueue()
    {
        // Destroyed callbacks may mark more objects; those go in the same pass.
        for (var i = 0; i < s_destroyQueue.Count; i++)
        {
            var obj = s_destroyQueue[i];
            // An object may be queued twice or have gone already with its parent's tree; it is
            // then skipped.
            if (obj.IsAlive)
                obj.DestroyNow();
        }
        s_destroyQueue.Clear();
    }

    private static void CompactLive()
    {
        if (s_liveHoles == 0)
            return;
        var w = 0;
        for (var r = 0; r < s_live.Count; r++)
        {
            var b = s_live[r];
            if (b is null)
                continue;
            // Survivors keep their order and get new indexes: A, null, B becomes A, B, with B's
            // LiveIndex going from 2 to 1.
            b.LiveIndex = w;
            s_live[w++] = b;
        }
        s_live.RemoveRange(w, s_live.Count - w);
        s_liveHoles = 0;
    }

    private static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"{b.GetType().Name} on '{b.Name}' threw: {e}");
        }
    }

    /// <summary>
    /// Passing the argument along lets the callback be a static lambda, with no closure to
    /// allocate.
    /// </summary>
    private static void Guard<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> call)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"{b.GetType().Name} on '{b.Name}' threw: {e}");
        }
    }
}
