/*
 * Puts a fixed tag before the value as a value of its own: Log(5) gives "Vrell Log 5".
 */
namespace ZephraEngine;

/// <summary>Tagged shortcuts into the log writer.</summary>
public static class VrellLogUtils
{
    public static void Log<T>(T value) => LogWrapper.LogInfo("Vrell Log", value);

    public static void LogWarning<T>(T value) => LogWrapper.LogWarning("Vrell LogWarning", value);

    public static void LogError<T>(T value) => LogWrapper.LogError("Vrell LogError:", value);
}
