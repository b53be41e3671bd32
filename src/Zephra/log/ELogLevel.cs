namespace ZephraEngine;

/// <summary>Severity of a log call; a smaller number is more severe. A call passes when its number is not above the threshold.</summary>
public enum ELogLevel
{
    NOLOG = 0,
    EXCEPTION = 100,
    PROFILE = 200,
    ERROR = 300,
    WARNING = 400,
    INFO = 500,
    DEBUG = 600,
}
