namespace ZephraEngine;

/// <summary>
/// A hierarchical state machine driven by typed events. It holds one outer state; transitions are looked up
/// from the outside in, and the first level that has one for the event switches.
/// </summary>
public abstract class StateMachine : IStateOwner
{
    protected State? mOuterState;
    protected IStateOwner? mContext;

    public bool HasInitialized => mOuterState is not null;

    /// <summary>The machine's owner as <typeparamref name="T"/>, or none without owner; an owner of another type is the caller's error.</summary>
    public T? Context<T>() where T : class, IStateOwner => mContext is null ? null : (T)mContext;

    /// <summary>Makes and enters the initial outer state; does nothing when already initialised.</summary>
    public void Instantiate(IStateOwner? stateOwner)
    {
        if (HasInitialized)
            return;
        mContext = stateOwner;
        mOuterState = CreateInitialState();
        OnInstantiated();
    }

    /// <summary>Leaves the outer state (inner states first); the machine is then uninitialised.</summary>
    public void Terminate()
    {
        if (!HasInitialized)
            return;
        OnTerminated();
        mOuterState = null;
    }

    public StateCode ProcessEvent<TEvent>() where TEvent : Event, new() => ProcessEvent(new TEvent());

    public StateCode ProcessEvent(Event e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (mOuterState is null)
            return StateCode.Uninitialized;
        var reaction = mOuterState.FindReaction(e);
        if (reaction is null)
            return mOuterState.ProcessEvent(e);
        LeaveOuterState();
        mOuterState = reaction();
        EnterOuterState();
        return StateCode.SwitchState;
    }

    /// <summary>True when the outer state, or one of the inner states it holds, is a <typeparamref name="T"/>.</summary>
    public bool IsState<T>() => mOuterState is not null && mOuterState.IsState<T>();

    protected abstract State CreateInitialState();

    protected virtual void OnInstantiated() => EnterOuterState();

    protected virtual void OnTerminated() => LeaveOuterState();

    protected void EnterOuterState()
    {
        if (mOuterState is not null)
            State.EnterFresh(mOuterState, this, this);
    }

    protected void LeaveOuterState()
    {
        if (mOuterState is not { } outer)
            return;
        mOuterState = null;
        State.LeaveForgotten(outer);
    }
}
