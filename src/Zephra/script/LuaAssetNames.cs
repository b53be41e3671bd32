namespace ZephraEngine;

/// <summary>
/// How module paths, chunk names and script asset keys relate. A module "Common.Util" is the chunk
/// "Common/Util.lua" and the asset "Assets/LuaBundleAssets/Common/Util.lua.bytes". The ".lua" suffix is
/// recognised in any case. The packer and the script loader both go through these rules.
/// </summary>
public static class LuaAssetNames
{
    public const string LuaSuffix = ".lua";
    public const string AssetFolder = "Assets/LuaBundleAssets/";
    public const string EncryptedSuffix = ".lua.bytes";
    public const string PlainSuffix = ".lua.txt";

    /// <summary>
    /// "Common.Util" → "Common/Util" ("Common/Util.lua" with <paramref name="appendExt"/>); a path that
    /// ended in ".lua" gets the suffix back in lower case.
    /// </summary>
    public static string ToLuaChunkName(string luaFilePath, bool appendExt)
    {
        ArgumentNullException.ThrowIfNull(luaFilePath);
        var hadSuffix = EndsWithLua(luaFilePath);
        var stem = hadSuffix ? luaFilePath[..^LuaSuffix.Length] : luaFilePath;
        var chunk = stem.Replace('.', '/');
        return appendExt || hadSuffix ? chunk + LuaSuffix : chunk;
    }

    /// <summary>"Common/Util.lua" → "Common.Util" with <paramref name="trimExt"/>, else "Common.Util.lua".</summary>
    public static string ToLuaAssetName(string luaAssetPath, bool trimExt)
    {
        ArgumentNullException.ThrowIfNull(luaAssetPath);
        var path = trimExt && EndsWithLua(luaAssetPath) ? luaAssetPath[..^LuaSuffix.Length] : luaAssetPath;
        return path.Replace('/', '.');
    }

    /// <summary>The asset key of a module: "a.b.c" → "Assets/LuaBundleAssets/a/b/c.lua.bytes" (".lua.txt" when not encrypted).</summary>
    public static string ToAddressableLuaAssetName(string luaAssetPath, bool encrypted)
    {
        ArgumentNullException.ThrowIfNull(luaAssetPath);
        return AssetFolder + luaAssetPath.Replace('.', '/') + (encrypted ? EncryptedSuffix : PlainSuffix);
    }

    private static bool EndsWithLua(string path) => path.EndsWith(LuaSuffix, StringComparison.OrdinalIgnoreCase);
}
