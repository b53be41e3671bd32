using ZephraEngine;

/// <summary>The scripts' way into the log writer: one text per call, at the level the name says.</summary>
public static class Q4LogWrapper
{
    public static void LogInfo(string? message) => LogWrapper.LogInfo(message);

    public static void LogWarning(string? message) => LogWrapper.LogWarning(message);

    public static void LogError(string? message) => LogWrapper.LogError(message);

    public static void LogProfile(string? message) => LogWrapper.LogProfile(message);

    public static void LogDebug(string? message) => LogWrapper.LogDebug(message);
}
