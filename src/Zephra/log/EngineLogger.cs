using Vessa;

namespace ZephraEngine;

/// <summary>
/// A logger object of the engine's kind: filters entries by switch and type, then hands them to its
/// <see cref="LogHandler"/>. A tag is written before the message as "tag: message".
/// </summary>
public sealed class EngineLogger(ILogHandler logHandler)
{
    public ILogHandler LogHandler { get; set; } = logHandler;

    public bool LogEnabled { get; set; } = true;

    /// <summary>The least severe type that still passes; <see cref="LogType.Log"/> lets everything through.</summary>
    public LogType FilterLogType { get; set; } = LogType.Log;

    /// <summary>Exceptions pass whenever logging is on; other types when at least as severe as the filter.</summary>
    public bool IsLogTypeAllowed(LogType logType)
    {
        if (!LogEnabled)
            return false;
        if (logType == LogType.Exception)
            return true;
        return FilterLogType == LogType.Exception || logType <= FilterLogType;
    }

    public void Log(LogType logType, object? message)
    {
        if (IsLogTypeAllowed(logType))
            LogHandler.LogFormat(logType, null, "{0}", TextOf(message));
    }

    public void Log(LogType logType, object? message, EngineObject? context)
    {
        if (IsLogTypeAllowed(logType))
            LogHandler.LogFormat(logType, context, "{0}", TextOf(message));
    }

    public void Log(LogType logType, string tag, object? message)
    {
        if (IsLogTypeAllowed(logType))
            LogHandler.LogFormat(logType, null, "{0}: {1}", tag, TextOf(message));
    }

    public void Log(LogType logType, string tag, object? message, EngineObject? context)
    {
        if (IsLogTypeAllowed(logType))
            LogHandler.LogFormat(logType, context, "{0}: {1}", tag, TextOf(message));
    }

    public void Log(object? message) => Log(LogType.Log, message);

    public void Log(string tag, object? message) => Log(LogType.Log, tag, message);

    public void Log(string tag, object? message, EngineObject? context) => Log(LogType.Log, tag, message, context);

    public void LogWarning(string tag, object? message) => Log(LogType.Warning, tag, message);

    public void LogWarning(string tag, object? message, EngineObject? context) => Log(LogType.Warning, tag, message, context);

    public void LogError(string tag, object? message) => Log(LogType.Error, tag, message);

    public void LogError(string tag, object? message, EngineObject? context) => Log(LogType.Error, tag, message, context);

    public void LogFormat(LogType logType, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(logType))
            LogHandler.LogFormat(logType, null, format, args);
    }

    public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(logType))
            LogHandler.LogFormat(logType, context, format, args);
    }

    public void LogException(Exception exception) => LogException(exception, null);

    public void LogException(Exception exception, EngineObject? context)
    {
        if (LogEnabled)
            LogHandler.LogException(exception, context);
    }

    private static string TextOf(object? message) => message?.ToString() ?? "Null";
}
