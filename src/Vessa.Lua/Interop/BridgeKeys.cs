using System.Runtime.InteropServices;

namespace Vessa.Lua.Interop;

/// <summary>Light userdata values that no script can make.</summary>
internal static unsafe class BridgeKeys
{
    /// <summary>The first result of a host function that failed; the message follows it.</summary>
    public static readonly IntPtr Failure = (IntPtr)NativeMemory.Alloc(1);

    /// <summary>Key under which a class table keeps its host type.</summary>
    public static readonly IntPtr ClassType = (IntPtr)NativeMemory.Alloc(1);
}
