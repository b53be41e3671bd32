using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>__gc of host object userdata: lets the host object go.</summary>
internal sealed class ReleaseFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        State.Objects.Release(l, 1);
        return 0;
    }
}
