namespace ZephraEngine;

/// <summary>A listener marked for removal stays in its list until the delivery that marked it ends.</summary>
public enum ListenerStatus
{
    Running = 0,
    ToRemove = 1,
}
