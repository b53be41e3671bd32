/*
 * Connects a Lua call to a CallableGroup: it counts the arguments, has a fitting overload found
 * and returns the number of results that overload pushed. A misfit leaves as a LuaBindingException
 * before the host member runs.
 */
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua.Binding;

/// <summary>A method group, constructor or member accessor as a Lua C function.</summary>
internal sealed class GroupFunction(LuaState state, CallableGroup group) : HostFunction(state)
{
    public CallableGroup Group { get; } = group;

    private readonly Callable? _single = group.Overloads.Length == 1 ? group.Overloads[0] : null;

    public override int Invoke(IntPtr l)
    {
        // Taken before anything is pushed, because results pushed later would raise the top and be
        // counted as arguments.
        var argumentCount = LuaNative.lua_gettop(l);
        if (_single is { } single)
        {
            if (!single.Fits(l, State, argumentCount))
                throw new LuaBindingException(single.Explain(l, State, argumentCount));
            return single.Invoke(l, State, argumentCount);
        }
        return Group.Select(l, State, argumentCount).Invoke(l, State, argumentCount);
    }
}
