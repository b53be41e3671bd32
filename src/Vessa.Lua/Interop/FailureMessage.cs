using System.Reflection;

namespace Vessa.Lua.Interop;

/// <summary>The text a script sees for a failed host call.</summary>
internal static class FailureMessage
{
    public static string Of(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner })
            e = inner;
        return e switch
        {
            LuaBindingException or LuaScriptException => e.Message,
            _ => $"{e.GetType().FullName}: {e.Message}",
        };
    }
}
