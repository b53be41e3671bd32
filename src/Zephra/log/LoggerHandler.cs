using Vessa;

namespace ZephraEngine;

/// <summary>
/// The game logger's handler: forwards every entry to the engine's default handler. An entry whose format
/// fails is replaced by an exception-type entry with the failure's stack; a failing exception entry is dropped.
/// </summary>
public sealed class LoggerHandler : ILogHandler
{
    private readonly ILogHandler _default;

    public LoggerHandler()
        : this(EngineLogHandler.Default)
    {
    }

    /// <summary>Forwards to <paramref name="defaultHandler"/> in place of the engine's default handler.</summary>
    public LoggerHandler(ILogHandler defaultHandler)
    {
        _default = defaultHandler;
    }

    public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
    {
        try
        {
            _default.LogFormat(logType, context, format, args);
        }
        catch (Exception e)
        {
            _default.LogFormat(LogType.Exception, context, "{0}", "Error when Call LogFormat. StackTrace :" + e.StackTrace);
        }
    }

    public void LogException(Exception exception, EngineObject? context)
    {
        try
        {
            _default.LogException(exception, context);
        }
        catch (Exception)
        {
        }
    }
}
