/*
 * Reads one element of a host array or list for a script, with the object at stack index 1 and the
 * index at 2, and pushes it as the single result.
 */
using System.Collections;
using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>list[i] for arrays and lists; indices start at 0 as in the host.</summary>
internal sealed class IndexGetFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        if (!State.Objects.TryGet(l, 1, out var o) || o is not IList list)
            throw new LuaBindingException("list expected, got " + ValueConverter.Describe(l, 1, State));
        var index = checked((int)LuaValues.ReadInt64(l, 2));
        // The unsigned cast covers both bounds in one test: -1 becomes 4294967295, which is beyond
        // any count.
        if ((uint)index >= (uint)list.Count)
            throw new LuaBindingException($"index {index} out of range (count {list.Count})");
        LuaValues.PushObject(l, State, list[index]);
        return 1;
    }
}
