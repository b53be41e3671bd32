using Vessa.Lua;

namespace ZephraEngine;

/// <summary>
/// Host code's way into the scripts: calls of script functions by dotted name, and script events raised
/// through the scripts' "Event.Brocast". Main thread only.
/// </summary>
public static partial class LuaHelper
{
    private const string EventFunctionName = "Event.Brocast";

    private static LuaFunction? _eventFunc;

    /// <summary>
    /// The scripts' "Event.Brocast", found on first use and kept. Looked for again while it can't be found
    /// (no environment yet, or no such function), and once the environment it was found in is gone or is
    /// no longer the current one.
    /// </summary>
    public static LuaFunction? EventFunc
    {
        get
        {
            var env = LuaManager.GetCurrent()?.GetEnv();
            var held = _eventFunc;
            if (held is not null)
            {
                // One of a state that is still running but no longer the scripts' (a game started again in
                // the same process) would raise the events in the old game.
                if (held.IsAlive && held.BelongsTo(env?.GetImplCore()))
                    return held;
                held.Dispose();
                _eventFunc = null;
            }
            if (env is null)
                return null;
            _eventFunc = env.GetFunction(EventFunctionName, true);
            return _eventFunc;
        }
    }

    /// <summary>
    /// Calls the script function at <paramref name="funcStr"/> ("Config.InitData") with <paramref name="args"/>
    /// and returns all its results; null, with an error line, without an environment or such a function. A
    /// script error comes out as <see cref="LuaScriptException"/>.
    /// </summary>
    public static object?[]? Call(string funcStr, params object?[] args)
    {
        var env = LuaManager.GetCurrent()?.GetEnv()?.GetImplCore();
        if (env is null)
        {
            LogWrapper.LogError("LuaManager GetEnv = null");
            return null;
        }
        // Found and called in one go on the stack: no handle is made, so none is left to release.
        var results = env.CallFunction(funcStr, args);
        if (results is null)
            LogWrapper.LogError(funcStr + "func is null");
        return results;
    }

    /// <summary>
    /// <see cref="Call(string, object?[])"/> for a function whose first result is wanted as a
    /// <typeparamref name="TResult"/> (nil gives the default); the default, with the same error lines, without an
    /// environment or such a function. A number or boolean result is read without allocating.
    /// </summary>
    public static TResult? Call<TResult>(string funcStr, params object?[] args)
    {
        var env = LuaManager.GetCurrent()?.GetEnv()?.GetImplCore();
        if (env is null)
        {
            LogWrapper.LogError("LuaManager GetEnv = null");
            return default;
        }
        if (env.TryCallFunction<TResult>(funcStr, out var result, args))
            return result;
        LogWrapper.LogError(funcStr + "func is null");
        return default;
    }

    /// <summary>Raises a script event: "Event.Brocast" with the name; dropped quietly while the scripts don't define it.</summary>
    public static void SendEvent(string eventName) => EventFunc?.Call(eventName);

    public static void SendEvent<T1>(string eventName, T1 t1) => EventFunc?.Call(eventName, t1);

    public static void SendEvent<T1, T2>(string eventName, T1 t1, T2 t2) => EventFunc?.Call(eventName, t1, t2);

    public static void SendEvent<T1, T2, T3>(string eventName, T1 t1, T2 t2, T3 t3) => EventFunc?.Call(eventName, t1, t2, t3);

    public static void SendEvent<T1, T2, T3, T4>(string eventName, T1 t1, T2 t2, T3 t3, T4 t4) =>
        EventFunc?.Call(eventName, t1, t2, t3, t4);

    public static void SendEvent<T1, T2, T3, T4, T5>(string eventName, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5) =>
        EventFunc?.Call(eventName, t1, t2, t3, t4, t5);

    /// <summary>Forgets the held "Event.Brocast" (a new process's start, for tests).</summary>
    internal static void ResetEventFunc()
    {
        _eventFunc?.Dispose();
        _eventFunc = null;
    }
}
