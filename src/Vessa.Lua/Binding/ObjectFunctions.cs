/*
 * Implements the basic operations Lua performs on host objects: collection, text, equality, length
 * and element access. Invoke takes its operands from fixed stack indices starting at 1, resolves
 * them through State.Objects, the table shared by the state's functions, and returns the number of
 * values it pushed. Text and equality contain exceptions thrown by host code, while element access
 * reports bad input by throwing.
 */
using System.Collections;
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua.Binding;

/// <summary>__gc of host object userdata: lets the host object go.</summary>
internal sealed class ReleaseFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        var slot = State.Objects.SlotAt(l, 1);
        // A negative slot means there is nothing to release, so the call ends quietly.
        if (slot >= 0)
            State.Objects.Release(slot);
        return 0;
    }
}

/// <summary>__tostring of host objects.</summary>
internal sealed class ToStringFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        string text;
        if (!State.Objects.TryGet(l, 1, out var o))
        {
            text = "userdata";
        }
        else
        {
            try
            {
                // ToString may return null, in which case the type's name is shown.
                text = o.ToString() ?? TypeShape.NameOf(o.GetType());
            }
            catch (Exception e)
            {
                // Printing a value should not abort the script, so the failure becomes part of the
                // text.
                text = $"{TypeShape.NameOf(o.GetType())} (ToString failed: {e.Message})";
            }
        }
        LuaStrings.Push(l, text);
        return 1;
    }
}

/// <summary>__eq of host objects: value equality (the same reference is already the same userdata).</summary>
internal sealed class EqualsFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        // Stays false when either operand does not resolve to a host object.
        var equal = false;
        if (State.Objects.TryGet(l, 1, out var a) && State.Objects.TryGet(l, 2, out var b))
        {
            try
            {
                equal = a.Equals(b);
            }
            catch (Exception)
            {
                // An Equals that throws counts as unequal, so a comparison in a script cannot fail
                // because of it.
                equal = false;
            }
        }
        LuaNative.lua_pushboolean(l, equal ? 1 : 0);
        return 1;
    }
}

/// <summary>__len of arrays and collections.</summary>
internal sealed class LengthFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        State.Objects.TryGet(l, 1, out var o);
        // The array case comes first; lists and other non-generic collections use Count, and any
        // other object has length 0.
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

/// <summary>list[i] for arrays and lists; indices start at 0 as in the host.</summary>
internal sealed class IndexGetFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        if (!State.Objects.TryGet(l, 1, out var o) || o is not IList list)
            throw new LuaBindingException("list expected");
        // Checked, so that 5000000000 throws an OverflowException; a plain cast would wrap it to
        // 705032704.
        var index = checked((int)LuaValues.ReadInt64(l, 2));
        // Compared as unsigned, a negative index turns into a huge number and fails the same test
        // as one past the end.
        if ((uint)index >= (uint)list.Count)
            throw new LuaBindingException($"index {index} out of range (count {list.Count})");
        LuaValues.PushObject(l, State, list[index]);
        return 1;
    }
}

/// <summary>list[i] = v for arrays and lists.</summary>
internal sealed class IndexSetFunction(LuaState state, TypeShape element) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        if (!State.Objects.TryGet(l, 1, out var o) || o is not IList list)
            throw new LuaBindingException("list expected");
        var index = checked((int)LuaValues.ReadInt64(l, 2));
        if ((uint)index >= (uint)list.Count)
            throw new LuaBindingException($"index {index} out of range (count {list.Count})");
        // Nothing is written until the value is known to suit the element type, so a refused value
        // leaves the list as it was.
        if (ValueConverter.Score(l, 3, element, State) == 0)
            throw ValueConverter.Mismatch(l, 3, element);
        list[index] = ValueConverter.ToHost(l, 3, element, State);
        return 0;
    }
}
