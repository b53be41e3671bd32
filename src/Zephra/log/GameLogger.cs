/*
 * Gives static access to one shared EngineLogger, so a handler, enabled flag or type filter set
 * here holds for later callers on other threads too. The properties and methods pass straight
 * through, and the shorthands differ only in the LogType they fix.
 */
using Vessa;

namespace ZephraEngine;

/// <summary>
/// The game's static logger: one <see cref="EngineLogger"/> over a <see cref="LoggerHandler"/>, made on first
/// use. It writes to the engine's console only, not to the log file, and knows nothing of the log levels.
/// </summary>
public static class GameLogger
{
    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait, so concurrent first
    /// calls share one logger. An exception from the factory is kept and thrown again on later
    /// uses.
    /// </summary>
    private static readonly Lazy<EngineLogger> s_logger = new(static () => new EngineLogger(new LoggerHandler()));

    private static EngineLogger Logger => s_logger.Value;

    public static ILogHandler LogHandler
    {
        get => Logger.LogHandler;
        set => Logger.LogHandler = value;
    }

    public static bool LogEnabled
    {
        get => Logger.LogEnabled;
        set => Logger.LogEnabled = value;
    }

    public static LogType FilterLogType
    {
        get => Logger.FilterLogType;
        set => Logger.FilterLogType = value;
    }

    public static bool IsLogTypeAllowed(LogType logType) => Logger.IsLogTypeAllowed(logType);

    public static void Log(object? message) => Logger.Log(LogType.Log, message);

    public static void Log(LogType logType, object? message) => Logger.Log(logType, message);

    public static void Log(LogType logType, object? message, EngineObject? context) => Logger.Log(logType, message, context);

    /// <summary>
    /// A string in second place followed by, say, a number binds here: Log(LogType.Log, "score", 5)
    /// logs 5 under the tag "score".
    /// </summary>
    public static void Log(LogType logType, string tag, object? message) => Logger.Log(logType, tag, message);

    public static void Log(LogType logType, string tag, object? message, EngineObject? context) => Logger.Log(logType, tag, message, context);

    /// <summary>
    /// The first argument is a format, so literal braces in it must be doubled; Log takes ready
    /// text.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Logger.LogFormat(LogType.Log, format, args);

    public static void LogWarningFormat(string format, params object?[] args) => Logger.LogFormat(LogType.Warning, format, args);

    public static void LogErrorFormat(string format, params object?[] args) => Logger.LogFormat(LogType.Error, format, args);

    public static void LogWarning(object? message) => Logger.Log(LogType.Warning, message);

    public static void LogError(object? message) => Logger.Log(LogType.Error, message);

    public static void LogException(Exception exception, EngineObject? context = null) => Logger.LogException(exception, context);
}
