namespace ZephraEngine;

/// <summary>
/// The process-wide settings: channel, resource version, content server, script pass phrase and switches.
/// Read from the deployment settings on first use; <see cref="VERSION"/> and <see cref="UPDATE_VERSION"/>
/// are rewritten later by the remote configuration and the update check.
/// </summary>
public static class AppConfig
{
    /// <summary>Sub-folder of the persistent data folder that holds downloaded content.</summary>
    public const string AVG_PATH = "/avg/";

    public const string DefaultChannel = "taptap";
    public const string DefaultVersion = "1.1.1";
    public const string DefaultUpdateVersion = "1.0.0";

    /// <summary>The loopback development server that the sample content is served from.</summary>
    public const string DefaultContentServerUrl = "http://127.0.0.1:8417/px9/";

    public const string DefaultDevDownloadServerUrl = "http://127.0.0.1:8417/DownLoadFile/v_1_0_200/";

    // The pass phrase the sample's scripts are encrypted with; a deployment sets its own in the settings file.
    internal const string DefaultLuaPassword = "Zx9#Lr2!vQ7@mK4$tW8%n";

    /// <summary>Distribution channel tag, handed to the scripts and the analytics SDK.</summary>
    public static string AVG_CHANNEL = DefaultChannel;

    /// <summary>The development download server; held as a setting, no host component reads it.</summary>
    public static string CDN_URL = DefaultDevDownloadServerUrl;

    /// <summary>The content server's base URL ("…/px9/"): the update check and the remote configuration build on it.</summary>
    public static string CDN_BASE_URL = DefaultContentServerUrl;

    /// <summary>Resource version; replaced by the local version file's text once an update check ran.</summary>
    public static string VERSION = DefaultVersion;

    /// <summary>The version folder on the content server.</summary>
    public static string UPDATE_VERSION = DefaultUpdateVersion;

    /// <summary>Key of the script decryption. A secret: never logged.</summary>
    public static string LUA_PASSWORD = DefaultLuaPassword;

    public static bool LUA_Encrypt = true;
    public static bool AdDebug;
    public static bool AdSupportMultiProcess = true;

    static AppConfig() => Apply(DeploymentSettings.Current);

    /// <summary>Reads the package data folder's settings again and puts every value back to its start value.</summary>
    public static void Reload()
    {
        DeploymentSettings.Reload();
        Apply(DeploymentSettings.Current);
    }

    /// <summary>Takes every value from <paramref name="settings"/>, or its default where the settings lack it.</summary>
    public static void Apply(DeploymentSettings settings)
    {
        AVG_CHANNEL = settings.GetString(DeploymentKeys.Channel, DefaultChannel);
        CDN_URL = settings.GetString(DeploymentKeys.DevDownloadServerUrl, DefaultDevDownloadServerUrl);
        CDN_BASE_URL = settings.GetString(DeploymentKeys.ContentServerUrl, DefaultContentServerUrl);
        VERSION = settings.GetString(DeploymentKeys.Version, DefaultVersion);
        UPDATE_VERSION = settings.GetString(DeploymentKeys.UpdateVersion, DefaultUpdateVersion);
        LUA_PASSWORD = settings.GetString(DeploymentKeys.LuaPassword, DefaultLuaPassword);
        LUA_Encrypt = settings.GetBool(DeploymentKeys.LuaEncrypt, true);
        AdDebug = settings.GetBool(DeploymentKeys.AdDebug, false);
        AdSupportMultiProcess = settings.GetBool(DeploymentKeys.AdSupportMultiProcess, true);
    }
}
