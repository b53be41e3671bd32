using Vessa;

namespace ZephraEngine;

/// <summary>Stands in for a local configuration database: it holds no tables, so every lookup reports one missing.</summary>
public static class ConfigManager
{
    public static string configPath => Utilities.ToUNIXStyle(Application.PackageDataPath) + "/db/";

    public static object? getData(string tableName, string key)
    {
        LogWrapper.LogInfo(tableName + " is not exit");
        return null;
    }
}
