/*
 * Wraps each deferred call in a closure that the timer runs later on this machine. The state
 * active when the timer fires decides the outcome, and the returned StateCode is dropped.
 */
namespace ZephraEngine;

/// <summary>A state machine that can post events and its own termination for later through a timer.</summary>
public abstract class GameStateMachine<TMostDerived, TInitialState> : StateMachine<TMostDerived, TInitialState>
    where TMostDerived : GameStateMachine<TMostDerived, TInitialState>
    where TInitialState : State, new()
{
    protected readonly IStateMachineTimer? mMachineTimer;

    /// <param name="machineTimer">Without a timer the deferred calls do nothing.</param>
    protected GameStateMachine(IStateMachineTimer? machineTimer = null)
    {
        mMachineTimer = machineTimer;
    }

    public void ProcessEventDeferred<TEvent>(float deferredSeconds) where TEvent : Event, new() =>
        mMachineTimer?.Deferred(deferredSeconds, () => ProcessEvent<TEvent>());

    /// <summary>
    /// The argument's type picks the overload: 2 waits two frames, 2f two seconds.
    /// </summary>
    public void ProcessEventDeferred<TEvent>(int deferredFrames) where TEvent : Event, new() =>
        mMachineTimer?.Deferred(deferredFrames, () => ProcessEvent<TEvent>());

    /// <summary>
    /// Holds this same event instance until the timer fires, so changes made to it meanwhile are
    /// seen.
    /// </summary>
    public void ProcessEventDeferred(Event e, float deferredSeconds) =>
        mMachineTimer?.Deferred(deferredSeconds, () => ProcessEvent(e));

    public void ProcessEventDeferred(Event e, int deferredFrames) =>
        mMachineTimer?.Deferred(deferredFrames, () => ProcessEvent(e));

    public void TerminateDeferred(float deferredSeconds) => mMachineTimer?.Deferred(deferredSeconds, Terminate);

    /// <summary>
    /// Also cancels a pending TerminateDeferred, which waits on the same timer.
    /// </summary>
    public void ClearDeferredEvents() => mMachineTimer?.Clear();
}
