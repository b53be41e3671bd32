namespace ZephraEngine;

/// <summary>A leaf state owned by a <typeparamref name="TContext"/>.</summary>
public abstract class State<TMostDerived, TContext> : State
    where TMostDerived : State<TMostDerived, TContext>
    where TContext : class, IStateOwner
{
    /// <summary>The owner as its declared type.</summary>
    public TContext? Owner => Context<TContext>();
}
