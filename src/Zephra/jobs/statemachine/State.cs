namespace ZephraEngine;

/// <summary>
/// Base of every state. A concrete state lists its transitions (usually in its constructor) with
/// <see cref="AddTransition{TEvent,TState}"/> and overrides <see cref="Enter"/> and <see cref="Leave"/>.
/// </summary>
public abstract class State : IStateOwner
{
    protected readonly TransitionGroup mTransitionGroup = new();
    protected IStateOwner? mContext;
    protected StateMachine? mMachine;

    public StateMachine? Machine => mMachine;

    public void Instantiate(StateMachine? machine, IStateOwner? context)
    {
        mMachine = machine;
        mContext = context;
    }

    /// <summary>The owner as <typeparamref name="T"/>, or none without owner; an owner of another type is the caller's error.</summary>
    public T? Context<T>() where T : class, IStateOwner => mContext is null ? null : (T)mContext;

    public void AddTransition<TEvent, TState>() where TEvent : Event where TState : State, new() =>
        mTransitionGroup.AddTransition(typeof(TEvent).Name, static () => new TState());

    public virtual void OnInnerStateEnter() { }

    public virtual void OnInnerStateLeave() { }

    public virtual void Enter() { }

    public virtual void Leave() { }

    public virtual StateCode ProcessEvent(Event e) => StateCode.Success;

    public virtual Reaction<State>? FindReaction(Event e) => mTransitionGroup.Find(e.Name);

    public virtual bool IsState<T>() => this is T;

    public virtual void OnStateUpdate(Event e) { }

    /// <summary>Gives a fresh state its machine and owner, then enters it and its initial inner states.</summary>
    internal static void EnterFresh(State state, StateMachine? machine, IStateOwner owner)
    {
        state.Instantiate(machine, owner);
        state.Enter();
        state.OnInnerStateEnter();
    }

    /// <summary>Leaves a state that its owner has already forgotten, its inner states first.</summary>
    internal static void LeaveForgotten(State state)
    {
        state.OnInnerStateLeave();
        state.Leave();
    }
}
