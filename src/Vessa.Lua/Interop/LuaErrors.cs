using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>Reads the error value of a failed protected call (the message handler's {message, traceback}, or any value).</summary>
internal static class LuaErrors
{
    public static LuaScriptException At(IntPtr l)
    {
        if (LuaNative.lua_type(l, -1) == LuaNative.TypeTable)
        {
            LuaNative.lua_rawgeti(l, -1, 1);
            var message = LuaStrings.Describe(l, -1);
            LuaNative.lua_rawgeti(l, -2, 2);
            var traceback = LuaNative.lua_type(l, -1) == LuaNative.TypeString ? LuaStrings.Read(l, -1) : null;
            return new LuaScriptException(message, traceback);
        }
        return new LuaScriptException(LuaStrings.Describe(l, -1));
    }
}
