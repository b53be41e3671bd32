/*
 * Answers Lua's length operator for a host object by pushing one integer. A value that does not
 * resolve to a host object raises a LuaBindingException that describes it.
 */
using System.Collections;
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua.Binding;

/// <summary>__len of arrays and collections (inside the wrapper that raises its failures).</summary>
internal sealed class LengthFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        if (!State.Objects.TryGet(l, 1, out var o))
            throw new LuaBindingException("length of a " + ValueConverter.Describe(l, 1, State));
        // Objects that are neither arrays nor non-generic collections report 0 instead of failing.
        var length = o switch
        {
            Array a => a.Length,
            ICollection c => c.Count,
            _ => 0,
        };
        LuaNative.lua_pushinteger(l, length);
        return 1;
    }
}
