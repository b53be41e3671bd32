using System.Globalization;
using Vessa;

namespace ZephraEngine;

/// <summary>The default log handler: formats each entry and writes it to the engine's console.</summary>
public sealed class EngineLogHandler : ILogHandler
{
    public static EngineLogHandler Default { get; } = new();

    private EngineLogHandler()
    {
    }

    /// <summary>Formats <paramref name="format"/> with <paramref name="args"/>; a bad format throws <see cref="FormatException"/>.</summary>
    public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
    {
        var text = string.Format(CultureInfo.CurrentCulture, format, args);
        switch (logType)
        {
            case LogType.Error or LogType.Assert or LogType.Exception:
                EngineConsole.Error(text);
                break;
            case LogType.Warning:
                EngineConsole.Warning(text);
                break;
            default:
                EngineConsole.Log(text);
                break;
        }
    }

    public void LogException(Exception exception, EngineObject? context) => EngineConsole.Error(exception.ToString());
}
