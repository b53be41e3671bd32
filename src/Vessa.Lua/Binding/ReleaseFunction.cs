using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>__gc of host object userdata: lets the host object go.</summary>
internal sealed class ReleaseFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        var slot = State.Objects.SlotAt(l, 1);
        if (slot >= 0)
            State.Objects.Release(slot);
        return 0;
    }
}
