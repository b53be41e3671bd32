using Vessa.Lua;
using ZephraEngine;

/// <summary>
/// A load's completion callback as the scripts or host code give it: an action, a script function or none.
/// A script function runs once, guarded, and is released afterwards.
/// </summary>
internal static class AdCallback
{
    public static Action? From(object? callback) => callback switch
    {
        Action action => action,
        LuaFunction function => () => CallOnce(function),
        null => null,
        _ => Unusable(callback),
    };

    /// <summary>Lets go of a callback that will never run.</summary>
    public static void Release(object? callback)
    {
        if (callback is LuaFunction function)
            function.Dispose();
    }

    private static void CallOnce(LuaFunction function)
    {
        if (!function.IsAlive)
            return;
        try
        {
            function.Call();
        }
        catch (LuaScriptException e)
        {
            LogWrapper.LogError("[PangleAdMgr] load callback failed: " + e.Message);
        }
        finally
        {
            function.Dispose();
        }
    }

    private static Action? Unusable(object callback)
    {
        LogWrapper.LogError("[PangleAdMgr] a load callback must be a function, not " + callback.GetType().Name);
        return null;
    }
}
