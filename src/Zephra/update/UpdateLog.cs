using Vessa;
using ZephraEngine;

/// <summary>
/// Error lines of the update that must reach the log file. The update runs before the engine root exists,
/// and the root is what opens the file; so the first such line opens it, in the folder the root uses.
/// </summary>
internal static class UpdateLog
{
    public static void Error(string line)
    {
        EnsureFile();
        LogWrapper.LogError(line);
    }

    public static void Error(string first, string second)
    {
        EnsureFile();
        LogWrapper.LogError(first, second);
    }

    private static void EnsureFile()
    {
        if (LogWrapper.IsInitialized)
            return;
        try
        {
            LogWrapper.Init(Zephra.LogFolder);
        }
        catch (Exception e)
        {
            // Without a file the line still reaches the console.
            EngineConsole.Error("[DownManager] log file not opened: " + e.Message);
        }
    }
}
