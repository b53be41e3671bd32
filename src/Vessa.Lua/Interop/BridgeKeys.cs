using System.Runtime.InteropServices;

namespace Vessa.Lua.Interop;

/// <summary>A light userdata no script can make: the first result of a host function that failed.</summary>
internal static unsafe class FailureMarker
{
    public static readonly IntPtr Pointer = (IntPtr)NativeMemory.Alloc(1);

    /// <summary>Key under which a class table keeps its host type.</summary>
    public static readonly IntPtr ClassKey = (IntPtr)NativeMemory.Alloc(1);
}
