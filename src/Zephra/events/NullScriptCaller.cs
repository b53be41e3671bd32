namespace ZephraEngine;

/// <summary>Stands in while there are no scripts: no function exists, events go nowhere.</summary>
public sealed class NullScriptCaller : IScriptCaller
{
    public static NullScriptCaller Instance { get; } = new();

    private NullScriptCaller()
    {
    }

    public bool HasFunction(string dottedName) => false;

    public object?[]? Call(string dottedName, params object?[] args) => null;

    public void SendEvent(string eventName)
    {
    }
}
