using Vessa;
using Vessa.Lua;

namespace ZephraEngine.BrimFramework;

/// <summary>The script environment over one bridge state, made when this is built.</summary>
public sealed class BrimEnvWrap : LuaEnvWrap
{
    // A basic step's work grows with the heap (0.8 ms on a 30 MB heap, every frame even when nothing was
    // allocated); a step of 16 KB stays near 10 us and adds steady collection on top of the collector's own.
    private const int TickStepKilobytes = 16;

    private LuaState? luaEnv = NewState();

    public override void Start()
    {
    }

    private static LuaState NewState()
    {
        var state = new LuaState();
        // The scripts' math.random draws from the engine's random source, so a replayed run draws the same.
        using (var seed = state.Load("math.randomseed(...)", "=seed"))
            seed.Call(EngineRandom.NextSeed());
        return state;
    }

    public override void Dispose()
    {
        luaEnv?.Dispose();
        luaEnv = null;
    }

    public override void Tick() => luaEnv?.Step(TickStepKilobytes);

    public override object?[]? DoString(byte[] chunk, string chunkName = "chunk") => luaEnv?.DoString(chunk, chunkName);

    public override object?[]? DoString(string chunk, string chunkName = "chunk") => luaEnv?.DoString(chunk, chunkName);

    public override void DoFile(string filename) => DoString("require \"" + filename + "\"", "chunk");

    public override LuaFunction? GetFunction(string name, bool need_split = true) => luaEnv?.GetFunction(name, need_split);

    public override object?[]? CallFunction(string funcName, params object?[] args)
    {
        var env = luaEnv;
        if (env is null)
            return null;
        // One walk and call on the stack; no handle is made for it.
        var results = env.CallFunction(funcName, args);
        if (results is null)
            LogWrapper.LogError("Lua Function lost " + funcName);
        return results;
    }

    public override object?[]? CallFunctionWithOutSplit(string funcName, params object?[] args)
    {
        var env = luaEnv;
        if (env is null)
            return null;
        // A name without dots walks the same either way, and the call on the stack makes no handle at all.
        if (!funcName.Contains('.'))
            return env.CallFunction(funcName, args);
        // The handle goes back to the bridge's pool, so no call leaves a handle behind.
        using var function = env.GetFunction(funcName, split: false);
        return function?.Call(args);
    }

    public override void AddLoader(ScriptsLoader l)
    {
        ArgumentNullException.ThrowIfNull(l);
        luaEnv?.AddLoader(l.Invoke);
    }

    public override LuaState? GetImplCore() => luaEnv;
}
