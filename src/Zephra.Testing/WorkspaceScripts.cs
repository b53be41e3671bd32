using ZephraEngine;

namespace Zephra.Testing;

/// <summary>
/// A workspace game's boot: the script environment, when the boot starts it, runs "Main" from the source
/// folder through the script host's development loader instead of the package's script assets, as the
/// program's workspace mode does.
/// </summary>
internal static class WorkspaceScripts
{
    public static void Start(string folder)
    {
        var full = Utilities.ToUNIXStyle(Path.GetFullPath(folder));
        if (!File.Exists(Path.Combine(full, LuaConst.sWorkspaceScriptsEntryPoint + ".lua")))
            throw new DirectoryNotFoundException($"boot: no {LuaConst.sWorkspaceScriptsEntryPoint}.lua in the scripts folder {full}");
        LuaManager.StartWithWorkspaceScripts(full);
    }
}
