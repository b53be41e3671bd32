using Vessa;

namespace ZephraEngine;

/// <summary>
/// Names and folders of the script host. The folders only mean something on a development machine; they
/// are settable so that a development start (or a test) can point them elsewhere.
/// </summary>
public static class LuaConst
{
    public const string sWorkspaceScriptsEntryPoint = "Main";

    /// <summary>Module name of the remote debugger's client.</summary>
    public const string sZBSDebuggerName = "mobdebug";

    public const string sWorkspaceScriptsPathPart = "Assets/LuaFramework/Lua";

    /// <summary>The script sources inside the project folder (development).</summary>
    public static string sWorkspaceScriptsPath = Utilities.ToUNIXStyle(Path.Combine(Utilities.ProjectPath, sWorkspaceScriptsPathPart));

    /// <summary>Folders the development loader searches, in order.</summary>
    public static List<string> sLuaScriptsSearchPaths = [sWorkspaceScriptsPath];

    /// <summary>Makes <paramref name="folder"/> the script source folder: the one the development loader searches and the hot reload watches.</summary>
    public static void SetWorkspaceScriptsPath(string folder)
    {
        sWorkspaceScriptsPath = Utilities.ToUNIXStyle(Path.GetFullPath(folder));
        sLuaScriptsSearchPaths = [sWorkspaceScriptsPath];
    }

    /// <summary>The debugger IDE's folder beside the data folder.</summary>
    public static string sZBSDebuggerPath = Utilities.ToUNIXStyle(Application.DataPath + "\\..\\Tools\\ZeroBraneStudio\\");

    /// <summary>Where the debugger client's source lies on a development machine.</summary>
    public static string sZBSDebuggerScriptsPath = Utilities.ToUNIXStyle(sZBSDebuggerPath + "lualibs\\mobdebug\\");

    public static string sZBSDebuggerExePath = Utilities.ToWindowsStyle(sZBSDebuggerPath + "zbstudio.exe");

    public static string sHFSExePath = Utilities.ToWindowsStyle(Application.DataPath + "\\..\\Tools\\HFS\\hfs.exe");

    /// <summary>Held for the content tools; the host doesn't read it.</summary>
    public const string sLuaScriptManifest = "lua-manifest";

    public const string sLuaBundleName = "luascript.vessa3d";

    public const string sLuaCoreBundleName = "luascript-core.vessa3d";

    public static List<string> sLuaBundleNames = [sLuaBundleName];
}
