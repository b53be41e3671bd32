namespace ZephraEngine;

/// <summary>Kinds of entry of an <see cref="EngineLogger"/>, most severe first; exceptions are apart.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
