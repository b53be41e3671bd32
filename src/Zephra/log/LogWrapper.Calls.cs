/*
 * Tests a call's level against the shared threshold and, if it passes, packs the values into a
 * Values struct for Write, which builds the line and sends it on. The value counts on offer differ
 * by level. A new overload needs a Values struct of the same count; these exist for 1 to 6 and for
 * 10.
 */
namespace ZephraEngine;

// The calls of each level, with the value counts each one takes. They are generic so that a value type
// isn't boxed before the level test, and a call that the threshold filters out allocates nothing.
public static partial class LogWrapper
{
    public static void LogDebug<T1>(T1 a)
    {
        // This read takes no lock and only spares work; Write tests the level again once it holds
        // the line lock.
        if (ELogLevel.DEBUG <= m_log_level)
            Write(ELogLevel.DEBUG, new Values<T1>(a));
    }

    public static void LogDebug<T1, T2>(T1 a, T2 b)
    {
        // The values end up joined by one space: LogDebug("hp", 5) puts "hp 5" after the header.
        if (ELogLevel.DEBUG <= m_log_level)
            Write(ELogLevel.DEBUG, new Values<T1, T2>(a, b));
    }

    public static void LogDebug<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (ELogLevel.DEBUG <= m_log_level)
            Write(ELogLevel.DEBUG, new Values<T1, T2, T3, T4>(a, b, c, d));
    }

    public static void LogInfo<T1>(T1 a)
    {
        // Equality passes, so a threshold of INFO still lets INFO lines through.
        if (ELogLevel.INFO <= m_log_level)
            Write(ELogLevel.INFO, new Values<T1>(a));
    }

    public static void LogInfo<T1, T2>(T1 a, T2 b)
    {
        if (ELogLevel.INFO <= m_log_level)
            Write(ELogLevel.INFO, new Values<T1, T2>(a, b));
    }

    /// <summary>
    /// Numbers and dates among the values take the current culture's form, since the line builder
    /// gives them no format provider; only the header is fixed to the invariant culture.
    /// </summary>
    public static void LogInfo<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (ELogLevel.INFO <= m_log_level)
            Write(ELogLevel.INFO, new Values<T1, T2, T3>(a, b, c));
    }

    public static void LogInfo<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (ELogLevel.INFO <= m_log_level)
            Write(ELogLevel.INFO, new Values<T1, T2, T3, T4>(a, b, c, d));
    }

    public static void LogInfo<T1, T2, T3, T4, T5, T6>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f)
    {
        if (ELogLevel.INFO <= m_log_level)
            Write(ELogLevel.INFO, new Values<T1, T2, T3, T4, T5, T6>(a, b, c, d, e, f));
    }

    public static void LogWarning<T1>(T1 a)
    {
        if (ELogLevel.WARNING <= m_log_level)
            Write(ELogLevel.WARNING, new Values<T1>(a));
    }

    public static void LogWarning<T1, T2>(T1 a, T2 b)
    {
        if (ELogLevel.WARNING <= m_log_level)
            Write(ELogLevel.WARNING, new Values<T1, T2>(a, b));
    }

    public static void LogWarning<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (ELogLevel.WARNING <= m_log_level)
            Write(ELogLevel.WARNING, new Values<T1, T2, T3>(a, b, c));
    }

    public static void LogWarning<T1, T2, T3, T4, T5>(T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (ELogLevel.WARNING <= m_log_level)
            Write(ELogLevel.WARNING, new Values<T1, T2, T3, T4, T5>(a, b, c, d, e));
    }

    /// <summary>
    /// A text too long for the line is dropped whole, not cut, which leaves just the header. For an
    /// exception with a long stack use LogException, whose file entry has no such limit.
    /// </summary>
    public static void LogError<T1>(T1 a)
    {
        if (ELogLevel.ERROR <= m_log_level)
            Write(ELogLevel.ERROR, new Values<T1>(a));
    }

    public static void LogError<T1, T2>(T1 a, T2 b)
    {
        if (ELogLevel.ERROR <= m_log_level)
            Write(ELogLevel.ERROR, new Values<T1, T2>(a, b));
    }

    public static void LogError<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (ELogLevel.ERROR <= m_log_level)
            Write(ELogLevel.ERROR, new Values<T1, T2, T3>(a, b, c));
    }

    public static void LogError<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (ELogLevel.ERROR <= m_log_level)
            Write(ELogLevel.ERROR, new Values<T1, T2, T3, T4>(a, b, c, d));
    }

    /// <summary>
    /// The caller evaluates the argument before the level test, so an interpolated string is built
    /// even when the line is filtered out. On the console these lines use the plain channel.
    /// </summary>
    public static void LogProfile<T1>(T1 a)
    {
        if (ELogLevel.PROFILE <= m_log_level)
            Write(ELogLevel.PROFILE, new Values<T1>(a));
    }

    public static void LogProfile<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f, T7 g, T8 h, T9 i, T10 j)
    {
        if (ELogLevel.PROFILE <= m_log_level)
            Write(ELogLevel.PROFILE, new Values<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(a, b, c, d, e, f, g, h, i, j));
    }
}
