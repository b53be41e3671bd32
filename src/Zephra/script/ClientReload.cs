using System.Collections.Concurrent;
using Vessa;
using Vessa.Lua;
using ZephraEngine.BrimFramework;

namespace ZephraEngine;

/// <summary>
/// Hot reload of the script sources on a development machine. Watches the script source folder and
/// remembers every file saved since the last reload; on F5 or F6 each one that passes the linter is
/// reloaded, the UI configuration module is refreshed, and F5 then re-enters the current scene. With
/// <see cref="ReloadBattle"/> set, a changed battle test data module is reloaded at the next frame
/// without a key instead. Notifications arrive on the watcher's thread; scripts run on the main thread only.
/// </summary>
public sealed class ClientReload : MonoSingleton<ClientReload>
{
    public const string UIConfigModule = "UI.Config.UIConfig";
    public const string UIConfigGlobal = "UIConfig";

    private const string BattleTestData = "BattleTestData";
    private const string ReEnterScene = "SceneManager.Enter(SceneManager.GetCurScene())";
    private const string ChunkName = "chunk";

    // The files saved since the last reload, in order, duplicates kept; also its own lock.
    private static readonly List<string> _reloadList = [];

    private readonly ConcurrentQueue<string> _battleReloads = new();
    private FileSystemWatcher? _watcher;

    /// <summary>Chooses the battle-data mode; read when watching starts.</summary>
    public bool ReloadBattle;

    /// <summary>The folder to watch; null for the script source folder (<see cref="LuaConst.sWorkspaceScriptsPath"/>).</summary>
    public string? WatchFolder;

    /// <summary>The full path of the watched folder; module names are paths relative to it.</summary>
    public string WatchPath => Path.GetFullPath(WatchFolder ?? LuaConst.sWorkspaceScriptsPath);

    /// <summary>The files waiting for the next reload, in order.</summary>
    public static IReadOnlyList<string> PendingReloads
    {
        get
        {
            lock (_reloadList)
                return [.. _reloadList];
        }
    }

    /// <summary>Starts watching <see cref="WatchPath"/> and its subfolders for saved "*.lua" files; a second call starts over.</summary>
    public void FileChange()
    {
        StopWatching();
        var folder = WatchPath;
        if (!Directory.Exists(folder))
        {
            LogWrapper.LogError("[ReLoad] no script folder to watch: " + folder);
            return;
        }
        var watcher = new FileSystemWatcher(folder, "*" + LuaAssetNames.LuaSuffix)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName,
        };
        FileSystemEventHandler handler = ReloadBattle ? OnChangedBattle : OnChanged;
        watcher.Changed += handler;
        watcher.Created += handler;
        // Editors that save through a temporary file end with a rename onto the script.
        watcher.Renamed += (source, e) => handler(source, e);
        watcher.Error += (_, e) => LogWrapper.LogError("[ReLoad] watching " + folder + " failed: " + e.GetException().Message);
        watcher.EnableRaisingEvents = true;
        _watcher = watcher;
        LogWrapper.LogInfo("watcher.Path " + folder);
    }

    /// <summary>Stops watching; the files already remembered stay for the next reload.</summary>
    public void StopWatching()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    /// <summary>Remembers a saved file for the next reload (watcher thread).</summary>
    public void OnChanged(object source, FileSystemEventArgs e)
    {
        if (!IsScript(e.FullPath))
            return;
        lock (_reloadList)
            _reloadList.Add(e.FullPath);
    }

    /// <summary>Queues a saved battle test data module for reloading at the next frame (watcher thread).</summary>
    public void OnChangedBattle(object source, FileSystemEventArgs e)
    {
        var module = LuaModuleNames.FromPath(WatchPath, e.FullPath);
        if (module is not null && module.Contains(BattleTestData, StringComparison.Ordinal))
            _battleReloads.Enqueue(module);
    }

    /// <summary>
    /// Reloads every remembered file that passes the linter, in order; refreshes the UI configuration when
    /// there was any; re-enters the current scene when <paramref name="scene"/> is set. The list is emptied
    /// first, so a failing file is not kept and a file saved meanwhile waits for the next reload.
    /// </summary>
    public void ReLoadScene(bool scene)
    {
        string[] paths;
        lock (_reloadList)
        {
            paths = [.. _reloadList];
            _reloadList.Clear();
        }
        foreach (var path in paths)
        {
            if (LuaCheck.LuaCheckFile(path))
                ReLoadLuaByFull(path);
        }
        if (paths.Length > 0)
            RefreshUIConfig();
        if (scene && Env() is { } env)
            Run(env, ReEnterScene, "scene");
    }

    /// <summary>Reloads the module that a file under the watched folder holds.</summary>
    public void ReLoadLuaByFull(string fullPath)
    {
        var module = LuaModuleNames.FromPath(WatchPath, fullPath);
        if (module is null)
        {
            LogWrapper.LogError("[ReLoad] not a script under " + WatchPath + ": " + fullPath);
            return;
        }
        ReLoadLua(module);
    }

    /// <summary>Reloads the module with the dotted name <paramref name="path"/>; a script error is logged with its traceback.</summary>
    public void ReLoadLua(string path) => WithReloader(path, reloader => reloader.Reload(path));

    protected override void OnCreate()
    {
        if (!OnAwake(true))
            return;
        lock (_reloadList)
            _reloadList.Clear();
    }

    protected override void OnStart() => FileChange();

    protected override void OnUpdate()
    {
        while (_battleReloads.TryDequeue(out var module))
            ReLoadLua(module);
        if (Input.GetKeyDown(Key.F5))
        {
            LogWrapper.LogInfo("[ReLoad] lua scene");
            ReLoadScene(true);
        }
        if (Input.GetKeyDown(Key.F6))
        {
            LogWrapper.LogInfo("[ReLoad] lua script");
            ReLoadScene(false);
        }
    }

    protected override void OnDestroy() => StopWatching();

    private static void RefreshUIConfig() => WithReloader(UIConfigModule, reloader => reloader.Refresh(UIConfigModule, UIConfigGlobal));

    // Nothing to do before the scripts start; a script error is logged and the caller goes on.
    private static void WithReloader(string module, Action<LuaModuleReloader> act)
    {
        if (Env() is not { } env)
            return;
        try
        {
            using var reloader = new LuaModuleReloader(env);
            act(reloader);
        }
        catch (LuaScriptException e)
        {
            LogScriptError(module, e);
        }
    }

    private static void Run(LuaEnvWrap env, string chunk, string what)
    {
        try
        {
            env.DoString(chunk, ChunkName);
        }
        catch (LuaScriptException e)
        {
            LogScriptError(what, e);
        }
    }

    private static void LogScriptError(string what, LuaScriptException e) =>
        LogWrapper.LogError("[ReLoad] " + what + " failed: " + e.LuaMessage + (e.LuaTraceback is null ? "" : "\n" + e.LuaTraceback));

    /// <summary>The live script environment, or null before the scripts start and after they end.</summary>
    private static LuaEnvWrap? Env() =>
        LuaManager.GetCurrent()?.GetEnv() is { } env && env.GetImplCore() is { IsDisposed: false } ? env : null;

    private static bool IsScript(string path) => path.EndsWith(LuaAssetNames.LuaSuffix, StringComparison.OrdinalIgnoreCase);
}
