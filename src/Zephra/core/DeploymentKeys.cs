namespace ZephraEngine;

/// <summary>The keys of the deployment settings file that the client reads.</summary>
public static class DeploymentKeys
{
    /// <summary>Base URL of the content server, ending in "/px9/": update files and the remote project configuration.</summary>
    public const string ContentServerUrl = "contentServerUrl";

    /// <summary>Base URL of the development download server (held for the scripts; the host doesn't read it).</summary>
    public const string DevDownloadServerUrl = "devDownloadServerUrl";

    public const string Channel = "channel";
    public const string Version = "version";
    public const string UpdateVersion = "updateVersion";

    /// <summary>Secret: the scripts' pass phrase. Never logged.</summary>
    public const string LuaPassword = "luaPassword";

    public const string LuaEncrypt = "luaEncrypt";
    public const string AdDebug = "adDebug";
    public const string AdSupportMultiProcess = "adSupportMultiProcess";
    public const string DebuggerIP = "debuggerIP";
    public const string DebuggerPort = "debuggerPort";
}
