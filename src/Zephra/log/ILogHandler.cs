using Vessa;

namespace ZephraEngine;

/// <summary>Where an <see cref="EngineLogger"/> sends its entries.</summary>
public interface ILogHandler
{
    void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args);

    void LogException(Exception exception, EngineObject? context);
}
