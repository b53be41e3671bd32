namespace ZephraEngine;

/// <summary>A typed event; its <see cref="Name"/> is the simple name of its type, which is what transitions are keyed by.</summary>
public abstract class Event
{
    public virtual string Name => GetType().Name;

    public override string ToString() => Name;
}
