namespace ZephraEngine;

/// <summary>The script naming rules, where the framework's helpers are looked for.</summary>
public static partial class Utilities
{
    public static string ToLuaChunkName(string luaFilePath, bool appendExt) => LuaAssetNames.ToLuaChunkName(luaFilePath, appendExt);

    public static string ToLuaAssetName(string luaAssetPath, bool trimExt) => LuaAssetNames.ToLuaAssetName(luaAssetPath, trimExt);
}
