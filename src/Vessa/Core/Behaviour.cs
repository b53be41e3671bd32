using System.Collections;

namespace Vessa;

/// <summary>
/// A component with an enabled switch and life-cycle callbacks. The engine calls them in this order:
/// created, enabled, started (before the first per-frame call), per frame / fixed step / after frame,
/// disabled, destroyed. App pause and resume arrive through <see cref="OnAppPause"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal int LiveIndex = -1;
    internal List<Routine>? Routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAttached && IsAlive)
                Engine.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && IsAlive && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppPause(bool paused) { }

    // Contact messages of the physics world, after the fixed step in which they happened: a collider of
    // this object (or of its body) began, went on, or stopped touching another.
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // Mouse events on this object's colliders (see MouseEvents): the left button pressed over one, held
    // after that press (each later frame, wherever the pointer is), released after that press, and the
    // pointer coming onto or leaving the object.
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnMouseEnter() { }
    protected internal virtual void OnMouseExit() { }

    /// <summary>
    /// Starts a routine that runs across frames; it runs at once up to its first yield. A routine can't run
    /// on an object that is inactive: the call then logs a warning and returns a routine that is already done.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, parent: null);
        if (!IsAlive || !IsAttached || !SceneObject.ActiveInHierarchy)
        {
            EngineConsole.Warning($"Routine couldn't be started because '{Name}' is inactive.");
            routine.Finish();
            return routine;
        }
        Routines ??= [];
        Routines.Add(routine);
        RoutineRunner.Register(routine);
        routine.Step();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null)
            return;
        for (var i = Routines.Count - 1; i >= 0; i--)
        {
            if (i < Routines.Count)
                Routines[i].Stop();
        }
        Routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless the object goes away first.</summary>
    public Routine InvokeAfter(float delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartRoutine(DelayedCall(delaySeconds, action));
    }

    private static IEnumerator DelayedCall(float delaySeconds, Action action)
    {
        yield return new WaitSeconds(delaySeconds);
        action();
    }

    internal void ForgetRoutine(Routine routine) => Routines?.Remove(routine);

    internal bool IsActiveOwner() => IsAlive && IsAttached && SceneObject.ActiveInHierarchy;
}
