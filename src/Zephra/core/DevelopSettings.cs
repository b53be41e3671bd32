namespace ZephraEngine;

/// <summary>Script-debugger settings. The debugger address and port come from the deployment settings.</summary>
public static class DevelopSettings
{
    public enum DebugMode
    {
        Disabled = 0,
        DefaultDebugger = 1,
    }

    public enum DevelopMode
    {
        LuaScripts = 0,
        LuascriptsBundle = 1,
    }

    public const string DefaultDebuggerIP = "127.0.0.1";
    public const string DefaultDebuggerPort = "8172";

    /// <summary>The script environment turns it off before it loads the deployed scripts.</summary>
    public static DebugMode sDebugMode = DebugMode.DefaultDebugger;

    /// <summary>Not read by the host.</summary>
    public static DevelopMode sDevelpMode = DevelopMode.LuaScripts;

    /// <summary>Address of the remote Lua debugger (mobdebug protocol).</summary>
    public static string sZBSDebuggerIP = DefaultDebuggerIP;

    /// <summary>Its port, as text.</summary>
    public static string sZBSDebuggerPort = DefaultDebuggerPort;

    static DevelopSettings() => Apply(DeploymentSettings.Current);

    /// <summary>Puts every value back to its start value, the debugger's address from <paramref name="settings"/>.</summary>
    public static void Apply(DeploymentSettings settings)
    {
        sDebugMode = DebugMode.DefaultDebugger;
        sDevelpMode = DevelopMode.LuaScripts;
        sZBSDebuggerIP = settings.GetString(DeploymentKeys.DebuggerIP, DefaultDebuggerIP);
        sZBSDebuggerPort = settings.GetString(DeploymentKeys.DebuggerPort, DefaultDebuggerPort);
    }
}
