using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// Finds the value at a dotted name ("a.b.c") from the global table: raw reads first, and through a table's
/// metatable only when the raw read finds nothing, inside a protected call so that an erroring __index means
/// "not found". A middle part that is missing or not a table, or an empty name, is not found; nothing raises.
/// The walk is made on every lookup; only the keys' Lua strings are kept (<see cref="NameKeys"/>).
/// </summary>
internal static class PathLookup
{
    /// <summary>Walks a (dotted) name from the global table; leaves the value on the stack and returns true, or leaves nothing.</summary>
    public static bool Push(IntPtr l, string name, bool split, LuaState state)
    {
        if (name.Length == 0)
            return false;
        var top = LuaNative.lua_gettop(l);
        var keys = state.Names.For(l, name, split);
        LuaNative.PushGlobalTable(l);
        var found = keys is null ? WalkEncoding(l, name, split, state) : Walk(l, keys, state);
        if (!found)
        {
            LuaNative.lua_settop(l, top);
            return false;
        }
        // The tables passed on the way stay below the value until here: one move instead of one per part.
        LuaNative.lua_copy(l, -1, top + 1);
        LuaNative.lua_settop(l, top + 1);
        return true;
    }

    private static bool Walk(IntPtr l, int[] keys, LuaState state)
    {
        var type = LuaNative.TypeTable;
        foreach (var key in keys)
        {
            if (type != LuaNative.TypeTable)
                return false;
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, key);
            type = LuaNative.lua_rawget(l, -2);
            if (type == LuaNative.TypeNil)
            {
                LuaNative.lua_settop(l, -2);
                if (!GetThroughMetatable(l, state, key, default))
                    return false;
                type = LuaNative.lua_type(l, -1);
            }
        }
        return type > LuaNative.TypeNil;
    }

    /// <summary>The walk for names past the key cache: each part encoded on the way.</summary>
    private static bool WalkEncoding(IntPtr l, string name, bool split, LuaState state)
    {
        var rest = name.AsSpan();
        while (true)
        {
            var dot = split ? rest.IndexOf('.') : -1;
            var part = dot < 0 ? rest : rest[..dot];
            if (LuaNative.lua_type(l, -1) != LuaNative.TypeTable)
                return false;
            LuaStrings.Push(l, part);
            if (LuaNative.lua_rawget(l, -2) == LuaNative.TypeNil)
            {
                LuaNative.lua_settop(l, -2);
                if (!GetThroughMetatable(l, state, LuaNative.NoRef, part))
                    return false;
            }
            if (dot < 0)
                return LuaNative.lua_type(l, -1) > LuaNative.TypeNil;
            rest = rest[(dot + 1)..];
        }
    }

    /// <summary>Pushes the field of the table at the top through its metatable (protected); false when it has none or the read fails.</summary>
    private static bool GetThroughMetatable(IntPtr l, LuaState state, int keyRef, ReadOnlySpan<char> keyText)
    {
        if (LuaNative.lua_getmetatable(l, -1) == 0)
            return false;
        LuaNative.lua_settop(l, -2);
        state.PushPrelude(l, PreludeFunction.Get);
        LuaNative.lua_pushvalue(l, -2);
        if (keyRef == LuaNative.NoRef)
            LuaStrings.Push(l, keyText);
        else
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, keyRef);
        return LuaNative.PCall(l, 2, 1, 0) == LuaNative.StatusOk;
    }
}
