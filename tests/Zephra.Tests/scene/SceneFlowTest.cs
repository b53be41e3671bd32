using AssetBundleManagement;
using Vessa;
using Vessa.Lua;
using ZephraEngine.Tests.Assets;
using ZephraEngine.Tests.Events;

namespace ZephraEngine.Tests.SceneFlow;

/// <summary>
/// Base of the scene-flow tests: the asset system on the packed scene content, a script host present, and
/// scripts that define every scene callback and write each call, with the host callbacks and the
/// "CLOSE_DOWNLOAD" event, into one <see cref="Timeline"/>.
/// </summary>
public abstract class SceneFlowTest : AssetsTest
{
    protected static readonly string[] SceneFunctions =
    [
        "SceneManager.UILoading", "LuaScene.OnLeave", "LuaScene.OnClear", "LuaScene.OnLoad", "LuaScene.OnInit", "LuaScene.OnEnter",
    ];

    private readonly Action _closeDownload;
    private LuaState? _lua;

    protected SceneFlowTest()
    {
        AssetSystem.Shutdown();
        Application.PackageDataPath = SceneContent.Folder;
        StartAssets();
        Scripts = new RecordingScriptCaller(SceneFunctions) { Answer = Answer };
        ScriptCaller.Current = Scripts;
        LuaManager.Get();
        _closeDownload = () => Timeline.Add(ZephraEngine.Events.DownLoad.CLOSE_DOWNLOAD);
        EventDispatcher.AddEventListener(ZephraEngine.Events.DownLoad.CLOSE_DOWNLOAD, _closeDownload);
    }

    private protected RecordingScriptCaller Scripts { get; }

    /// <summary>Script calls as "Function(args)", host callbacks as "onLoaded(name)" and "onEntered(name)", and events, in order.</summary>
    protected List<string> Timeline { get; } = [];

    protected static GameSceneManager Scenes => GameSceneManager.Get();

    /// <summary>What "LuaScene.OnLoad" answers for a scene name; nothing by default.</summary>
    protected Func<string, object?[]?> OnLoadAnswer { get; set; } = _ => null;

    /// <summary>Whether the scripts call <see cref="GameSceneManager.LoadComplete"/> from "LuaScene.OnInit".</summary>
    protected bool CompleteOnInit { get; set; } = true;

    /// <summary>A Lua table made from <paramref name="chunk"/> ("return { ... }") in a state of the test's own.</summary>
    protected LuaTable Table(string chunk)
    {
        _lua ??= new LuaState();
        return (LuaTable)_lua.DoString(chunk)[0]!;
    }

    /// <summary>Starts a change that records its host callbacks in the timeline.</summary>
    protected void Enter(string name, string path, LoadSceneMode mode = LoadSceneMode.Single) =>
        Scenes.Enter(name, path, mode, s => Timeline.Add($"onLoaded({s.name})"), s => Timeline.Add($"onEntered({s.name})"));

    /// <summary>Runs frames until the change has ended; false if it didn't within a few seconds of game time.</summary>
    protected bool StepUntilIdle() => StepUntil(() => !Scenes.IsLoadingNow, 1200);

    protected List<string> CallsSince(int index) => Timeline.Skip(index).ToList();

    protected static int Held(string key) => HeldReferences(key);

    public override void Dispose()
    {
        EventDispatcher.RemoveEventListener(ZephraEngine.Events.DownLoad.CLOSE_DOWNLOAD, _closeDownload);
        ScriptCaller.Reset();
        _lua?.Dispose();
        base.Dispose();
    }

    private object?[]? Answer(string function, object?[] args)
    {
        Timeline.Add($"{function}({string.Join(", ", args)})");
        if (function == "LuaScene.OnLoad")
            return OnLoadAnswer((string)args[0]!);
        if (function == "LuaScene.OnInit" && CompleteOnInit)
            Scenes.LoadComplete();
        return null;
    }
}
