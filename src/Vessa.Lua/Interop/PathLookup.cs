using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// Finds the value at a dotted name ("a.b.c") from the global table: raw reads first, and through a table's
/// metatable only when the raw read finds nothing, inside a protected call so that an erroring __index means
/// "not found". A middle part that is missing or not a table, or an empty name, is not found; nothing raises.
/// </summary>
internal static class PathLookup
{
    /// <summary>Walks a (dotted) name from the global table; leaves the value on the stack and returns true, or leaves nothing.</summary>
    public static bool Push(IntPtr l, string name, bool split, LuaState state)
    {
        if (name.Length == 0)
            return false;
        var top = LuaNative.lua_gettop(l);
        LuaNative.PushGlobalTable(l);
        var rest = name.AsSpan();
        while (true)
        {
            var dot = split ? rest.IndexOf('.') : -1;
            var segment = dot < 0 ? rest : rest[..dot];
            if (LuaNative.lua_type(l, -1) != LuaNative.TypeTable || !GetField(l, segment, state))
            {
                LuaNative.lua_settop(l, top);
                return false;
            }
            if (dot < 0)
                break;
            rest = rest[(dot + 1)..];
        }
        if (LuaNative.lua_type(l, -1) <= LuaNative.TypeNil)
        {
            LuaNative.lua_settop(l, top);
            return false;
        }
        return true;
    }

    /// <summary>Replaces the table at the top by its field: raw first, through its metatable (protected) when the raw read finds nothing.</summary>
    private static bool GetField(IntPtr l, ReadOnlySpan<char> key, LuaState state)
    {
        LuaStrings.Push(l, key);
        if (LuaNative.lua_rawget(l, -2) != LuaNative.TypeNil)
        {
            LuaNative.lua_remove(l, -2);
            return true;
        }
        LuaNative.lua_settop(l, -2);
        if (LuaNative.lua_getmetatable(l, -1) == 0)
            return false;
        LuaNative.lua_settop(l, -2);
        state.PushPrelude(l, PreludeFunction.Get);
        LuaNative.lua_pushvalue(l, -2);
        LuaStrings.Push(l, key);
        if (LuaNative.PCall(l, 2, 1, 0) != LuaNative.StatusOk)
            return false;
        LuaNative.lua_remove(l, -2);
        return true;
    }
}
