namespace ZephraEngine;

public static partial class Utilities
{
    /// <summary>Calls <paramref name="callback"/> if it is set; what it throws is logged and goes no further.</summary>
    public static void SafeInvoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
        }
    }

    public static void SafeInvoke<T>(Action<T>? callback, T t)
    {
        if (callback is null)
            return;
        try
        {
            callback(t);
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
        }
    }

    public static void SafeInvoke<T1, T2>(Action<T1, T2>? callback, T1 t1, T2 t2)
    {
        if (callback is null)
            return;
        try
        {
            callback(t1, t2);
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
        }
    }

    public static void SafeInvoke<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 t1, T2 t2, T3 t3)
    {
        if (callback is null)
            return;
        try
        {
            callback(t1, t2, t3);
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
        }
    }

    /// <summary>A callback of an untyped value that casts it and forwards it to <paramref name="callback"/> through <see cref="SafeInvoke{T}"/>.</summary>
    public static Action<object?> MakeAction<T>(Action<T>? callback) =>
        value => SafeInvoke(callback, (T)value!);

    /// <summary>A callback of an untyped value that converts it with <paramref name="converter"/> and forwards it through <see cref="SafeInvoke{T}"/>.</summary>
    public static Action<object?> MakeAction<T>(Action<T>? callback, Func<object?, T> converter) =>
        value => SafeInvoke(callback, converter(value));
}
