namespace Vessa.Lua;

/// <summary>
/// The one failure a caller of the bridge sees: a Lua error raised while running a chunk, calling a script
/// function or resuming a routine, or a result that can't be converted. Carries the Lua message and, when
/// Lua produced one, the stack traceback.
/// </summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string luaMessage, string? luaTraceback = null, Exception? inner = null)
        : base(luaMessage, inner)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The error value as Lua reported it, with its chunk name and line when there is one.</summary>
    public string LuaMessage { get; }

    /// <summary>"stack traceback:" followed by the Lua frames, or null.</summary>
    public string? LuaTraceback { get; }

    public override string ToString() =>
        LuaTraceback is null ? base.ToString() : base.ToString() + Environment.NewLine + LuaTraceback;
}
