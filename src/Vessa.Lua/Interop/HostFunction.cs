using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// Every C function the bridge hands to Lua. A Lua error raised from managed code would jump over .NET frames,
/// so nothing here raises: a failure comes back as the failure key followed by the message, and the Lua
/// wrapper around the function raises it. Lua holds the unmanaged entry point below (no delegate that the
/// collector could free) and, as the closure's only upvalue, a GC handle to this object, freed with the state.
/// </summary>
internal abstract class HostFunction
{
    protected HostFunction(LuaState state)
    {
        State = state;
    }

    public LuaState State { get; }

    /// <summary>Runs the function on <paramref name="l"/> (the main state or a coroutine) and returns the result count.</summary>
    public abstract int Invoke(IntPtr l);

    /// <summary>Entry point shared by all host functions.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Entry(IntPtr l)
    {
        try
        {
            var handle = LuaNative.lua_touserdata(l, LuaNative.UpvalueIndex(1));
            var function = (HostFunction)GCHandle.FromIntPtr(handle).Target!;
            return function.Invoke(l);
        }
        catch (Exception e)
        {
            return Fail(l, e);
        }
    }

    /// <summary>Replaces the frame's values by the failure key and the message.</summary>
    public static int Fail(IntPtr l, Exception e)
    {
        string message;
        try
        {
            message = FailureMessage.Of(e);
        }
        catch
        {
            message = e.GetType().FullName ?? "host error";
        }
        LuaNative.lua_settop(l, 0);
        LuaNative.lua_pushlightuserdata(l, BridgeKeys.Failure);
        LuaStrings.Push(l, message);
        return 2;
    }
}
