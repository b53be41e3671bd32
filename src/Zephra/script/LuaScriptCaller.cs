namespace ZephraEngine;

/// <summary>The host's script seam over the live environment of <see cref="LuaManager"/>; installed when an environment is made.</summary>
public sealed class LuaScriptCaller : IScriptCaller
{
    public static LuaScriptCaller Instance { get; } = new();

    private LuaScriptCaller()
    {
    }

    public bool HasFunction(string dottedName)
    {
        using var function = LuaManager.GetCurrent()?.GetEnv()?.GetFunction(dottedName, true);
        return function is not null;
    }

    public object?[]? Call(string dottedName, params object?[] args) => LuaHelper.Call(dottedName, args);

    public void SendEvent(string eventName) => LuaHelper.SendEvent(eventName);
}
