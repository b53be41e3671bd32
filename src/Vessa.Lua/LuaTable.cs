/*
 * Gives host code access to a Lua table through a registry reference. Each operation takes the
 * state from Owner, calls Enter, pushes the table with PushTo, works on the main stack and calls
 * Leave in a finally block, so the stack returns to its earlier height even when a conversion
 * throws. The indexers go through Get and Set, and reads convert through the state's ReadResult,
 * which reports a value that doesn't fit as LuaScriptException. Enter also confines use to the
 * state's own thread and rejects a disposed state.
 */
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua;

/// <summary>
/// A Lua table held by the host. Reads and writes are raw (no metamethods run), so they can't raise.
/// Values read back follow the bridge's conversions: tables and functions come as references the caller owns.
/// </summary>
public sealed class LuaTable : LuaReference
{
    /// <summary>
    /// Leaves the table unbound: LuaState.WrapTable attaches the state and the registry reference
    /// right after construction.
    /// </summary>
    internal LuaTable()
    {
    }

    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    public object? this[long index]
    {
        get => Get<object>(index);
        set => Set(index, value);
    }

    /// <summary>The border of the array part (raw <c>#</c>).</summary>
    public long Length
    {
        get
        {
            var s = Owner;
            var top = s.Enter(1, out var l, withHandler: false);
            try
            {
                PushTo(l, s);
                // With holes there can be several borders: for { 1, 2, nil, 4 } both 2 and 4 are
                // valid answers.
                return (long)LuaNative.lua_rawlen(l, -1);
            }
            finally
            {
                s.Leave(l, top);
            }
        }
    }

    public T Get<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = Owner;
        var top = s.Enter(2, out var l, withHandler: false);
        try
        {
            PushTo(l, s);
            LuaStrings.Push(l, key);
            // Replaces the key on top with its value, so a missing key leaves nil for ReadResult
            // to convert.
            LuaNative.lua_rawget(l, -2);
            return s.ReadResult<T>(l, -1);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public T Get<T>(long index)
    {
        var s = Owner;
        var top = s.Enter(2, out var l, withHandler: false);
        try
        {
            PushTo(l, s);
            // The index is passed to Lua unshifted, so a sequence's first item is at 1, not 0.
            LuaNative.lua_rawgeti(l, -1, index);
            return s.ReadResult<T>(l, -1);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public void Set(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = Owner;
        var top = s.Enter(3, out var l, withHandler: false);
        try
        {
            PushTo(l, s);
            LuaStrings.Push(l, key);
            LuaValues.PushObject(l, s, value);
            // The stack holds table, key, value, hence -3; both upper slots are popped, and a nil
            // value removes the entry.
            LuaNative.lua_rawset(l, -3);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public void Set(long index, object? value)
    {
        var s = Owner;
        var top = s.Enter(3, out var l, withHandler: false);
        try
        {
            PushTo(l, s);
            LuaValues.PushObject(l, s, value);
            LuaNative.lua_rawseti(l, -2, index);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>The function stored under <paramref name="key"/>, or null. The caller disposes it.</summary>
    public LuaFunction? GetFunction(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = Owner;
        var top = s.Enter(2, out var l, withHandler: false);
        try
        {
            PushTo(l, s);
            LuaStrings.Push(l, key);
            // lua_rawget returns the type of the value it pushed, so a missing key or a
            // non-function gives null before any reference is created.
            return LuaNative.lua_rawget(l, -2) == LuaNative.TypeFunction ? s.WrapFunction(l, -1, pooled: true) : null;
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>Every key and value, in the table's own order.</summary>
    public List<KeyValuePair<object, object?>> Entries()
    {
        var s = Owner;
        var result = new List<KeyValuePair<object, object?>>();
        var top = s.Enter(4, out var l, withHandler: false);
        try
        {
            PushTo(l, s);
            // An absolute index is needed because the keys and values pushed below shift relative
            // ones.
            var table = LuaNative.lua_gettop(l);
            LuaNative.lua_pushnil(l);
            while (LuaNative.lua_next(l, table) != 0)
            {
                var key = LuaValues.ToObject(l, -2, s)!;
                result.Add(new KeyValuePair<object, object?>(key, LuaValues.ToObject(l, -1, s)));
                // Drops only the value: lua_next needs the key on top to find the following entry.
                // With the table at slot 1, the key stays at 2 and the value at 3 goes.
                LuaNative.lua_settop(l, -2);
            }
        }
        finally
        {
            s.Leave(l, top);
        }
        return result;
    }
}
