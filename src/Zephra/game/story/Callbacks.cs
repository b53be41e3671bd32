using ZephraEngine;

namespace AVG;

/// <summary>
/// Calls every callback registered on a delegate, in order of registration, each guarded: one that throws is
/// logged and the rest still run.
/// </summary>
internal static class Callbacks
{
    public static void Invoke(Action? callbacks)
    {
        if (callbacks is null)
            return;
        if (!callbacks.HasSingleTarget)
        {
            foreach (var d in callbacks.GetInvocationList())
                Utilities.SafeInvoke((Action)d);
            return;
        }
        Utilities.SafeInvoke(callbacks);
    }

    public static void Invoke<T>(Action<T>? callbacks, T t)
    {
        if (callbacks is null)
            return;
        if (!callbacks.HasSingleTarget)
        {
            foreach (var d in callbacks.GetInvocationList())
                Utilities.SafeInvoke((Action<T>)d, t);
            return;
        }
        Utilities.SafeInvoke(callbacks, t);
    }

    public static void Invoke<T1, T2>(Action<T1, T2>? callbacks, T1 t1, T2 t2)
    {
        if (callbacks is null)
            return;
        if (!callbacks.HasSingleTarget)
        {
            foreach (var d in callbacks.GetInvocationList())
                Utilities.SafeInvoke((Action<T1, T2>)d, t1, t2);
            return;
        }
        Utilities.SafeInvoke(callbacks, t1, t2);
    }
}
