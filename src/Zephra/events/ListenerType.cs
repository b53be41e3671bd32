namespace ZephraEngine;

/// <summary>Who serves a listener: host code is called directly, script listeners through "call_events".</summary>
public enum ListenerType
{
    HostCode = 0,
    Lua = 1,
    Count = 2,
}
