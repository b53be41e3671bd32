namespace ZephraEngine;

/// <summary>The script naming rules, where the framework's helpers are looked for.</summary>
public static partial class Utilities
{
    public static string ToLuaChunkName(string luaFilePath, bool appendExt) => LuaAssetNames.ToLuaChunkName(luaFilePath, appendExt);

    public static string ToLuaAssetName(string luaAssetPath, bool trimExt) => LuaAssetNames.ToLuaAssetName(luaAssetPath, trimExt);

    /// <summary>The asset key of a module; its suffix follows <see cref="AppConfig.LUA_Encrypt"/>.</summary>
    public static string ToAddressableLuaAssetName(string luaAssetPath) =>
        LuaAssetNames.ToAddressableLuaAssetName(luaAssetPath, AppConfig.LUA_Encrypt);
}
