using Vessa;

namespace ZephraEngine;

/// <summary>
/// The boot controller the first scene carries: fixes the frame rate and screen sleep, fetches the remote
/// project configuration, passes the update screen, has the engine root start the assets and the scripts,
/// hands the settings to the scripts and enters the login scene. Afterwards it ticks the global timer and
/// serves a few calls from the scripts. Kept alive across scenes; a second one destroys itself.
/// </summary>
public sealed partial class GameCore : MonoSingleton<GameCore>
{
    public const string ReporterName = "Reporter";
    public const string UILayersPath = "UIRoot/UILayers";
    public const string LoginSceneName = "LoginScene";
    public const string PlatformTag = "VESSA_ANDROID";
    public const int FrameRate = 60;

    private readonly GameTimeScheduler globalTimer = new();

    /// <summary>Frames per second set when the boot controller is created; 0 or less runs as fast as it can.</summary>
    public int frameRate = FrameRate;

    public bool openBasicWindows = true;
    public bool drawDebug = true;
    public bool isLevelDesigner;
    public bool closeRookieInstruction = true;
    public bool localArea = true;
    public bool debug = true;
    public bool GMScene;
    public bool useLuaDebugMode = true;
    public bool useLuaReload = true;
    public bool hasChanged = true;
    public bool isUpdate;
    public bool cardNo;

    /// <summary>The update screen while it is shown.</summary>
    public SceneObject? DownloadOjb;

    /// <summary>The game-time scheduler ticked every frame.</summary>
    public GameTimeScheduler GlobalTimer => globalTimer;

    /// <summary>True once (the flag starts set), then false until something sets it again.</summary>
    public bool PopChangedFlag()
    {
        var changed = hasChanged;
        hasChanged = false;
        return changed;
    }

    public bool UseLuaDebugMode() => useLuaDebugMode;

    /// <summary>Asks the content server for a newer version, without downloading; the answer goes to "Config.CheckNeedUpdate".</summary>
    public void CheckNeedUpdate() =>
        DownManager.Get().CheckNeedUpdate(result => CallScript("Config.CheckNeedUpdate", (int)result));

    protected override void OnCreate()
    {
        Application.TargetFrameRate = frameRate;
        Application.ScreenNeverSleeps = true;
        if (!drawDebug)
            EngineConsole.DebugOutputEnabled = false;
        DestroyReporter();
        OnAwake(true);
    }

    protected override void OnStart() => InvokeAfter(1f, GameStart);

    protected override void OnUpdate() => globalTimer.Tick(Time.DeltaTime);

    protected override void OnDestroy() =>
        EventDispatcher.RemoveEventListener(Events.DownLoad.CLOSE_DOWNLOAD, CloseUpdateUI);

    /// <summary>Closes the update screen once, whichever asks first: the scripts' "CLOSE_DOWNLOAD" or the login scene's entry.</summary>
    private void CloseUpdateUI()
    {
        if (!Alive(DownloadOjb))
            return;
        Destroy(DownloadOjb);
        DownloadOjb = null;
        EventDispatcher.RemoveEventListener(Events.DownLoad.CLOSE_DOWNLOAD, CloseUpdateUI);
    }

    private static void DestroyReporter()
    {
        if (SceneManager.FindObject(ReporterName) is { } reporter)
            Destroy(reporter);
    }

    // Through the script seam: the script host's caller goes to LuaHelper.Call, which logs a missing function.
    private static object?[]? CallScript(string function, params object?[] args) => ScriptCaller.Current.Call(function, args);
}
