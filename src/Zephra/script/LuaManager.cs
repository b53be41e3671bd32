using AssetBundleManagement;
using Vessa.Lua;
using ZephraEngine.BrimFramework;

namespace ZephraEngine;

/// <summary>
/// Owns the one script environment of the process: makes it, installs the loaders that answer the
/// scripts' module requests, runs "Main", and forwards the frame's updates to the scripts' global
/// "Update", "FixedUpdate" and "LateUpdate" once the start succeeded. Kept alive across scenes.
/// </summary>
public sealed partial class LuaManager : MonoSingleton<LuaManager>
{
    public enum State
    {
        NoInitialized = 0,
        Initializing = 1,
        SuccessToInitialized = 2,
        FailureToInitialized = 3,
    }

    private const string RecreateLine = "Recreate LuaEnv.";
    private const string NoEnvironment = "no Lua environment";

    private readonly List<Action<bool>> m_onInitializeDone = [];
    private readonly string m_Update = "Update";
    private readonly string m_FixedUpdate = "FixedUpdate";
    private readonly string m_LateUpdate = "LateUpdate";

    private LuaEnvWrap? luaEnv;
    private State state = State.NoInitialized;

    public State CurrentState => state;

    /// <summary>Why the last start failed; null unless it did.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Told when an initialisation ends: true on success. Kept across initialisations unless cleared.</summary>
    public event Action<bool>? onInitializeDone
    {
        add
        {
            if (value is not null)
                m_onInitializeDone.Add(value);
        }
        remove
        {
            if (value is not null)
                m_onInitializeDone.Remove(value);
        }
    }

    public LuaEnvWrap? GetEnv() => luaEnv;

    /// <summary>
    /// Makes the asset manager's start end with the scripts: once the asset system is up and the shaders are
    /// warm, the environment is made and "Main" runs (<see cref="Initialize"/> with no callback).
    /// </summary>
    public static void StartWithAssetsManager() => AssetsManager.LuaEnvironmentStarter = StartDeployedScripts;

    private static void StartDeployedScripts() => Get().Initialize(null, true);

    /// <summary>
    /// As <see cref="StartWithAssetsManager"/>, but the scripts come from the source folder
    /// (<see cref="LuaConst.sLuaScriptsSearchPaths"/>) instead of the script assets: the workspace mode.
    /// </summary>
    public static void StartWithWorkspaceScripts() => AssetsManager.LuaEnvironmentStarter = StartWorkspaceScripts;

    /// <summary>
    /// Makes <paramref name="folder"/> the script source folder and starts the scripts from it, as
    /// <see cref="StartWithWorkspaceScripts()"/> does. No remote debugger: without its client every start
    /// would only log that it is missing.
    /// </summary>
    public static void StartWithWorkspaceScripts(string folder)
    {
        LuaConst.SetWorkspaceScriptsPath(folder);
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
        StartWithWorkspaceScripts();
    }

    private static void StartWorkspaceScripts()
    {
        var manager = Get();
        manager.InitializeForEditor();
        manager.LoadWorkspaceScripts();
    }

    /// <summary>The statement that requires module <paramref name="lua"/>: require("name").</summary>
    public static string RequireLua(string lua) => "require(\"" + lua + "\")";

    /// <summary>Adds a <typeparamref name="T"/> to the manager's own object.</summary>
    public T AddComponent<T>() where T : Vessa.Component, new() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Makes a new environment with the deployed-script loader and runs "Main" from the script assets. A
    /// call while one runs only adds its callback; a later one starts over with a new environment.
    /// </summary>
    public void Initialize(Action<bool>? onInitializeDone = null, bool clearPreviousDoneEvents = true)
    {
        if (clearPreviousDoneEvents)
            m_onInitializeDone.Clear();
        if (onInitializeDone is not null)
            m_onInitializeDone.Add(onInitializeDone);
        if (state == State.Initializing)
            return;
        state = State.Initializing;
        CreateEnv(DeployScriptsLoader);
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
        LoadDeployScripts();
    }

    /// <summary>Makes a new environment with the development loader only; the caller then runs <see cref="LoadWorkspaceScripts"/>.</summary>
    public void InitializeForEditor()
    {
        if (state == State.Initializing)
            return;
        state = State.Initializing;
        CreateEnv(WorkspaceScriptsLoader);
    }

    /// <summary>Reads "Main" from the script assets, decrypts and runs it.</summary>
    public void LoadDeployScripts()
    {
        if (luaEnv is null)
        {
            Finish(State.FailureToInitialized, NoEnvironment);
            return;
        }
        var key = Utilities.ToAddressableLuaAssetName(LuaConst.sWorkspaceScriptsEntryPoint);
        var asset = LoadLuaAsset(key);
        if (asset is null)
        {
            LogWrapper.LogError("[LuaManager][LoadDeployScripts] load lua failed!!! lua path = " + key);
            Finish(State.FailureToInitialized, "the main script could not be loaded: " + key);
            return;
        }
        var bytes = Decrypt(asset, key, "[LuaManager][LoadDeployScripts]");
        if (bytes is null)
        {
            Finish(State.FailureToInitialized, "the main script could not be decrypted: " + key);
            return;
        }
        RunMain(bytes);
    }

    /// <summary>Reads "Main" from the source folders and runs it (development).</summary>
    public void LoadWorkspaceScripts()
    {
        if (luaEnv is null)
        {
            Finish(State.FailureToInitialized, NoEnvironment);
            return;
        }
        var path = LuaConst.sWorkspaceScriptsEntryPoint;
        var bytes = WorkspaceScriptsLoader(ref path);
        if (bytes is null)
        {
            Finish(State.FailureToInitialized, "the main script was not found: " + path);
            return;
        }
        RunMain(bytes);
    }

    public void StartLua()
    {
        LogWrapper.LogInfo("[LuaManager] StartLua");
        luaEnv?.Start();
        if (DevelopSettings.sDebugMode == DevelopSettings.DebugMode.DefaultDebugger)
        {
            LogWrapper.LogInfo("Using <color=red>DefaultDebugger</color>. Now you can <color=red>debug lua-scripts</color> with <color=red>Lua-Debugger</color>.");
            LoadMobdebug();
        }
    }

    protected override void OnCreate() => OnAwake(true);

    protected override void OnUpdate()
    {
        var env = luaEnv;
        if (env is null)
            return;
        env.Tick();
        if (state == State.SuccessToInitialized)
            env.CallFunctionWithOutSplit(m_Update);
    }

    protected override void OnFixedUpdate()
    {
        if (luaEnv is not null && state == State.SuccessToInitialized)
            luaEnv.CallFunctionWithOutSplit(m_FixedUpdate);
    }

    protected override void OnLateUpdate()
    {
        if (luaEnv is not null && state == State.SuccessToInitialized)
            luaEnv.CallFunctionWithOutSplit(m_LateUpdate);
    }

    protected override void OnDestroy()
    {
        if (luaEnv is null)
            return;
        LogWrapper.LogInfo("LuaEnv Dispose");
        luaEnv = null;
        if (ScriptCaller.Current is LuaScriptCaller)
            ScriptCaller.Reset();
    }

    /// <summary>Disposes any old environment, makes a new one with <paramref name="loader"/> and opens the host's script calls to it.</summary>
    private void CreateEnv(ScriptsLoader loader)
    {
        if (luaEnv is not null)
        {
            LogWrapper.LogInfo(RecreateLine);
            luaEnv.Dispose();
            luaEnv = null;
        }
        luaEnv = Lua.CreateEnv();
        luaEnv.AddLoader(loader);
        ScriptCaller.Current = LuaScriptCaller.Instance;
    }

    /// <summary>Starts the scripts and runs "Main"; a script error ends the start as a failure instead of leaving it running for ever.</summary>
    private void RunMain(byte[] bytes)
    {
        var chunkName = Utilities.ToLuaChunkName(LuaConst.sWorkspaceScriptsEntryPoint, true);
        try
        {
            StartLua();
            luaEnv?.DoString(bytes, chunkName);
        }
        catch (Exception e)
        {
            LogWrapper.LogError("[LuaManager] " + chunkName + " failed: " + Describe(e));
            Finish(State.FailureToInitialized, e is LuaScriptException lua ? lua.LuaMessage : e.Message);
            return;
        }
        Finish(State.SuccessToInitialized);
    }

    /// <summary>Stores the final state and tells every callback; one that throws is logged and the rest still hear.</summary>
    private void Finish(State result, string? failureReason = null)
    {
        state = result;
        FailureReason = failureReason;
        var success = result == State.SuccessToInitialized;
        // A callback may add or remove callbacks (or start over); it sees the list as it was.
        foreach (var callback in m_onInitializeDone.ToArray())
        {
            try
            {
                callback(success);
            }
            catch (Exception e)
            {
                LogWrapper.LogException(e);
            }
        }
    }

    private static string Describe(Exception e) => e is LuaScriptException lua
        ? lua.LuaTraceback is null ? lua.LuaMessage : lua.LuaMessage + "\n" + lua.LuaTraceback
        : e.ToString();
}
