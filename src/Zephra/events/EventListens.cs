namespace ZephraEngine;

/// <summary>The listeners of one message name, in registration order, with the state of a running delivery.</summary>
public sealed class EventListens
{
    /// <summary>Some listener is marked for removal.</summary>
    public bool bDirty;

    /// <summary>A delivery of this name is running; removals only mark until it ends.</summary>
    public bool bTrigger;

    public bool bSwallow = true;

    public readonly List<Listener> _RegisterEvents = [];

    public readonly List<Listener> _RegisterEvents_add = [];
}
