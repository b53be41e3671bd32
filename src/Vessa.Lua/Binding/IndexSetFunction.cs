/*
 * Stores a script's value in a host array or list, taking the object, index and value from stack
 * indices 1 to 3. The checks come before the write, so a rejected call leaves the list unchanged.
 */
using System.Collections;
using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>list[i] = v for arrays and lists.</summary>
internal sealed class IndexSetFunction(LuaState state, TypeShape element) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        if (!State.Objects.TryGet(l, 1, out var o) || o is not IList list)
            throw new LuaBindingException("list expected, got " + ValueConverter.Describe(l, 1, State));
        // An index outside the int range throws an OverflowException instead of wrapping round to
        // a valid position.
        var index = checked((int)LuaValues.ReadInt64(l, 2));
        if ((uint)index >= (uint)list.Count)
            throw new LuaBindingException($"index {index} out of range (count {list.Count})");
        // Scored first so that a misfit is reported against the element type before any conversion
        // is tried.
        if (ValueConverter.Score(l, 3, element, State) == 0)
            throw ValueConverter.Mismatch(l, 3, element);
        list[index] = ValueConverter.ToHost(l, 3, element, State);
        return 0;
    }
}
