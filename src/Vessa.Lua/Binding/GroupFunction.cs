using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua.Binding;

/// <summary>A method group, constructor or member accessor as a Lua C function.</summary>
internal sealed class GroupFunction(LuaState state, CallableGroup group) : HostFunction(state)
{
    public CallableGroup Group { get; } = group;

    public override int Invoke(IntPtr l)
    {
        var argumentCount = LuaNative.lua_gettop(l);
        return Group.Select(l, State, argumentCount).Invoke(l, State, argumentCount);
    }
}
