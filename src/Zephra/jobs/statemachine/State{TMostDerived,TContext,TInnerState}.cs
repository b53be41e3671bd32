namespace ZephraEngine;

/// <summary>
/// A composite state: it holds one inner state, a <typeparamref name="TInnerState"/> when it is entered.
/// Its own transitions are looked up before those of its inner state.
/// </summary>
public abstract class State<TMostDerived, TContext, TInnerState> : State<TMostDerived, TContext>
    where TMostDerived : State<TMostDerived, TContext, TInnerState>
    where TContext : class, IStateOwner
    where TInnerState : State, new()
{
    protected State? mInnerState;

    public State? InnerState => mInnerState;

    public override void OnInnerStateEnter()
    {
        if (mInnerState is not null)
            return;
        var inner = new TInnerState();
        mInnerState = inner;
        EnterFresh(inner, mMachine, this);
    }

    public override void OnInnerStateLeave()
    {
        if (mInnerState is not { } inner)
            return;
        mInnerState = null;
        LeaveForgotten(inner);
    }

    public override StateCode ProcessEvent(Event e)
    {
        if (mInnerState is null)
        {
            OnStateUpdate(e);
            return StateCode.Success;
        }
        var reaction = mInnerState.FindReaction(e);
        if (reaction is null)
            return mInnerState.ProcessEvent(e);

        OnInnerStateLeave();
        var next = reaction();
        mInnerState = next;
        EnterFresh(next, mMachine, this);
        OnStateUpdate(e);
        return StateCode.SwitchState;
    }

    public override bool IsState<T>() => this is T || (mInnerState?.IsState<T>() ?? false);
}
