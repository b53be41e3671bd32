namespace ZephraEngine;

/// <summary>The dotted module name of a script source file, from its path relative to the script folder.</summary>
public static class LuaModuleNames
{
    /// <summary>
    /// ".../Lua/UI/Login/LoginWindow.lua" under ".../Lua" gives "UI.Login.LoginWindow". Either separator may
    /// be used in both paths; null when <paramref name="path"/> is not a ".lua" file inside <paramref name="folder"/>.
    /// </summary>
    public static string? FromPath(string folder, string path)
    {
        var root = Full(folder).TrimEnd('/') + "/";
        var file = Full(path);
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!file.StartsWith(root, comparison) || !file.EndsWith(LuaAssetNames.LuaSuffix, StringComparison.OrdinalIgnoreCase))
            return null;
        var relative = file[root.Length..];
        return relative.Length > LuaAssetNames.LuaSuffix.Length ? LuaAssetNames.ToLuaAssetName(relative, trimExt: true) : null;
    }

    private static string Full(string path) => Utilities.ToUNIXStyle(Path.GetFullPath(Utilities.ToUNIXStyle(path)));
}
