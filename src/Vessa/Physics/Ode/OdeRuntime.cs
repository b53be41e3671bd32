using System.Runtime.InteropServices;

namespace Vessa.Ode;

/// <summary>
/// Loads the engine library once per process and gives each thread that uses it the engine's per-thread
/// data. When the library is missing the physics world runs without it.
/// </summary>
internal static class OdeRuntime
{
    private static readonly Lock s_lock = new();
    private static bool s_tried;
    private static string? s_failure;

    [ThreadStatic]
    private static bool t_threadReady;

    /// <summary>The library to load; tests point it elsewhere to see the world without it.</summary>
    internal static string LibraryName { get; set; } = OdeNative.Library;

    /// <summary>True when the library is loaded and this thread may call it; otherwise why not.</summary>
    public static bool TryStart(out string failure)
    {
        lock (s_lock)
        {
            if (LibraryName != OdeNative.Library)
            {
                // A stand-in name is only probed, never bound: the real bindings stay as they are.
                failure = NativeLibrary.TryLoad(LibraryName, out _) ? "" : $"{LibraryName} could not be loaded";
                return false;
            }
            if (!s_tried)
            {
                s_tried = true;
                try
                {
                    if (!NativeLibrary.TryLoad(LibraryName, out _))
                        s_failure = $"{LibraryName} could not be loaded";
                    else if (OdeNative.dInitODE2(0) == 0)
                        s_failure = "the engine's initialisation failed";
                    else
                        t_threadReady = true;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    s_failure = e.Message;
                }
            }
        }
        failure = s_failure ?? "";
        if (s_failure is not null)
            return false;
        if (!t_threadReady)
        {
            OdeNative.dAllocateODEDataForThread(OdeNative.AllocateAll);
            t_threadReady = true;
        }
        return true;
    }
}
