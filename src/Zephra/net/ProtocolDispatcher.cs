namespace ZephraEngine;

/// <summary>A registry of protocol handlers by number; its owner looks them up in <see cref="handlerMap"/>.</summary>
public sealed class ProtocolDispatcher
{
    public readonly Dictionary<int, ProtocolHandler> handlerMap = [];

    private ProtocolHandler? _defaultHandle;

    /// <summary>The fallback handler.</summary>
    public ProtocolHandler? defaultHandle
    {
        set => _defaultHandle = value;
    }

    /// <summary>Sets or replaces the handler of <paramref name="id"/>.</summary>
    public void RegitHandler(int id, ProtocolHandler handler) => handlerMap[id] = handler;

    /// <summary>Removes the entry of <paramref name="id"/>, whatever handler is passed.</summary>
    public void UnregitHandler(int id, ProtocolHandler? handler) => handlerMap.Remove(id);

    internal ProtocolHandler? DefaultHandler => _defaultHandle;
}
