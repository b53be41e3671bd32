namespace ZephraEngine;

/// <summary>A state machine whose first outer state is a new <typeparamref name="TInitialState"/>.</summary>
public abstract class StateMachine<TMostDerived, TInitialState> : StateMachine
    where TMostDerived : StateMachine<TMostDerived, TInitialState>
    where TInitialState : State, new()
{
    protected override State CreateInitialState() => new TInitialState();
}
