using AssetBundleManagement;
using Vessa;

namespace ZephraEngine;

public sealed partial class LuaManager
{
    private const string DebuggerChunkName = "Debugger";
    private const string DebuggerResourceSuffix = ".lua.txt";

    /// <summary>Answers every module request of the deployed scripts from the script assets; the path stays as it is.</summary>
    private static byte[]? DeployScriptsLoader(ref string path)
    {
        var key = Utilities.ToAddressableLuaAssetName(path);
        var asset = LoadLuaAsset(key);
        if (asset is null)
        {
            LogWrapper.LogError("[LuaManager][DeployScriptsLoader] load lua failed!!! lua path = " + key);
            return null;
        }
        return Decrypt(asset, key, "[LuaManager][DeployScriptsLoader]");
    }

    /// <summary>
    /// Reads a module from the first source folder that has it; the path becomes its file name ("Common/Util.lua").
    /// A module whose file would lie outside the folder ("..etc.hostname" names "//etc/hostname.lua") is refused.
    /// </summary>
    private static byte[]? WorkspaceScriptsLoader(ref string path)
    {
        var module = path;
        foreach (var folder in LuaConst.sLuaScriptsSearchPaths)
        {
            if (string.IsNullOrEmpty(folder))
                continue;
            path = Utilities.ToLuaChunkName(module, true);
            var file = WorkspaceFile(folder, path);
            if (file is null)
            {
                LogWrapper.LogError("[LuaManager][WorkspaceScriptsLoader] module '" + module + "' refused: " + path + " is not a file inside the script folder " + folder);
                return null;
            }
            if (File.Exists(file))
                return File.ReadAllBytes(file);
        }
        return null;
    }

    /// <summary>The full path of <paramref name="chunk"/> inside <paramref name="folder"/>, or null when it leads out of it (or is no path).</summary>
    // The same containment rule the update folder applies to the names of a downloaded file list.
    private static string? WorkspaceFile(string folder, string chunk) =>
        UpdateFileNames.IsSafe(chunk, folder) ? Path.Combine(folder, chunk) : null;

    /// <summary>Serves the debugger's client module: the package's built-in copy, else the IDE's copy on a development machine.</summary>
    private static byte[]? DebuggerLoader(ref string path)
    {
        if (path != LuaConst.sZBSDebuggerName)
            return null;
        var resource = LuaConst.sZBSDebuggerName + DebuggerResourceSuffix;
        if (File.Exists(Path.Combine(BuiltinResources.FolderPath, resource)) && BuiltinResources.Load<TextAsset>(resource) is { } text)
        {
            var bytes = text.Bytes;
            EngineObject.DestroyImmediate(text);
            return bytes;
        }
        var file = LuaConst.sZBSDebuggerScriptsPath + LuaConst.sZBSDebuggerName + LuaAssetNames.LuaSuffix;
        if (File.Exists(file))
            return File.ReadAllBytes(file);
        LogWrapper.LogError("fixed it in 'LuaConst' please. Can't find the path " + file);
        return null;
    }

    /// <summary>Connects the remote debugger (development): its client is required and started against the configured address.</summary>
    public void LoadMobdebug()
    {
        var env = luaEnv;
        if (env is null)
            return;
        var ip = DevelopSettings.sZBSDebuggerIP;
        var port = DevelopSettings.sZBSDebuggerPort;
        LogWrapper.LogInfo("Connect debugger " + ip + " " + port);
        env.AddLoader(DebuggerLoader);
        var chunk =
            "local mobdebug = " + RequireLua(LuaConst.sZBSDebuggerName) + "\n" +
            "local function start()\n" +
            "  mobdebug.start(" + Quoted(ip) + ", " + Quoted(port) + ")\n" +
            "  mobdebug.coro()\n" +
            "  mobdebug.onexit = mobdebug.done\n" +
            "end\n" +
            "xpcall(start, debug.traceback)\n" +
            "return { start = start }\n";
        try
        {
            env.DoString(chunk, DebuggerChunkName);
        }
        catch (Vessa.Lua.LuaScriptException e)
        {
            // Without its client the debugger is simply not there; the scripts run on without it.
            LogWrapper.LogError("[LuaManager] debugger not started: " + e.LuaMessage);
        }
    }

    /// <summary>
    /// A script asset's bytes through the asset manager, read at once: the resident script bundles complete
    /// synchronously, and a load that doesn't counts as missing. The load is released once read: the
    /// decrypted copy is what stays.
    /// </summary>
    private static byte[]? LoadLuaAsset(string key)
    {
        var handle = AssetsManager.Get().LoadLuaAssetAsync(key);
        try
        {
            return handle.IsDone && handle.Status == AssetStatus.Succeeded ? handle.Result?.Bytes : null;
        }
        finally
        {
            handle.Release();
        }
    }

    /// <summary>
    /// Every deployed script is decrypted, whatever the encryption switch says (it only picks the key's suffix).
    /// Bytes that don't decrypt (a wrong pass phrase, a foreign or damaged asset) are logged with the key:
    /// otherwise the script would just be missing.
    /// </summary>
    private static byte[]? Decrypt(byte[] asset, string key, string origin)
    {
        var bytes = Xxtea.Decrypt(asset, AppConfig.LUA_PASSWORD);
        if (bytes is null)
            LogWrapper.LogError(origin + " decrypt lua failed!!! lua path = " + key);
        return bytes;
    }

    private static string Quoted(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
