using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua.Binding;

/// <summary>__eq of host objects: value equality (the same reference is already the same userdata).</summary>
internal sealed class EqualsFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        var equal = false;
        if (State.Objects.TryGet(l, 1, out var a) && State.Objects.TryGet(l, 2, out var b))
        {
            try
            {
                equal = a.Equals(b);
            }
            catch (Exception)
            {
                equal = false;
            }
        }
        LuaNative.lua_pushboolean(l, equal ? 1 : 0);
        return 1;
    }
}
