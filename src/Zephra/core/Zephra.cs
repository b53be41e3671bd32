using Vessa;

namespace ZephraEngine;

/// <summary>
/// The root of the framework, kept alive across scenes. When created it sets up the log writer and keeps the
/// screen awake; <see cref="Initialize"/> starts the asset system and the scripts once and tells everyone
/// waiting; every frame it ticks the engine modules; the app's resume becomes the script event
/// "APPLICATION_RESTORE".
/// </summary>
public sealed class Zephra : MonoSingleton<Zephra>
{
    private const string UnknownFailure = "the engine failed to start";

    private static IEngineInitializer s_initializer = ReportSuccessAtOnce.Instance;
    private static Action<bool>? s_onEngineInitialize;

    public ZephraEngineSettings settings = new();
    public AutoInitializeMode initializeMode = AutoInitializeMode.OnAwake;

    private InitializationState initializationState = InitializationState.Uninitialized;

    /// <summary>Who brings up the asset system and the scripts; set by the client before the root initialises.</summary>
    public static IEngineInitializer Initializer
    {
        get => s_initializer;
        set => s_initializer = value ?? ReportSuccessAtOnce.Instance;
    }

    /// <summary>Callbacks waiting for the end of <see cref="Initialize"/>; each is called once, then dropped.</summary>
    public static event Action<bool>? onEngineInitialize
    {
        add => s_onEngineInitialize += value;
        remove => s_onEngineInitialize -= value;
    }

    public InitializationState InitializationState => initializationState;

    /// <summary>Why the initialisation failed; null unless it did.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>While set, the per-frame module tick is skipped.</summary>
    public bool DisableUpdate { get; set; }

    /// <summary>While set, the after-frame module tick is skipped.</summary>
    public bool DisableLateUpdate { get; set; }

    public ELogLevel LogLevel { get; set; } = ELogLevel.DEBUG;

    /// <summary>
    /// Starts the one-time initialisation; <paramref name="onInitialized"/> receives true on success. A later
    /// call is ignored, callback included: late callers wait on <see cref="onEngineInitialize"/> instead.
    /// </summary>
    public void Initialize(Action<bool>? onInitialized, Action<List<string>, Action>? checkUpgradeable = null)
    {
        if (initializationState != InitializationState.Uninitialized)
            return;
        initializationState = InitializationState.Initializing;
        if (onInitialized is not null)
            s_onEngineInitialize += onInitialized;
        try
        {
            s_initializer.Initialize(Finish);
        }
        catch (Exception e)
        {
            // Whoever waits must hear of the failure, not wait for ever.
            LogWrapper.LogException(e);
            Finish(false, e.Message);
        }
    }

    protected override void OnCreate()
    {
        if (!OnAwake(true))
            return;
        settings.assetLoadMode = LoadAssetType.AssetBundle;
        LogLevel = ELogLevel.ERROR;
        SetUpLog();
        Application.ScreenNeverSleeps = true;
        s_initializer.OnRootCreated(this);
    }

    protected override void OnUpdate()
    {
        if (!DisableUpdate)
            ModuleManager.Tick(Time.DeltaTime);
    }

    protected override void OnLateUpdate()
    {
        if (!DisableLateUpdate)
            ModuleManager.LateTick(Time.DeltaTime);
    }

    protected override void OnAppPause(bool paused)
    {
        LogWrapper.LogInfo("[OnApplicationPause]", paused);
        if (!paused)
            ScriptCaller.Current.SendEvent("APPLICATION_RESTORE");
    }

    /// <summary>Forgets the waiting callbacks and the initializer.</summary>
    internal static void ResetStatics()
    {
        s_onEngineInitialize = null;
        s_initializer = ReportSuccessAtOnce.Instance;
    }

    /// <summary>The folder of the log files, ending with "/"; whoever logs first opens the run's file there.</summary>
    internal static string LogFolder => Application.PersistentDataPath + "/logs/";

    private void SetUpLog()
    {
        var folder = LogFolder;
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        try
        {
            LogWrapper.Init(folder);
        }
        catch (Exception e)
        {
            // Without a log file the client still runs; the console keeps the lines.
            LogWrapper.LogError("[Zephra] log file not opened: " + e.Message);
        }
        LogWrapper.SetLogLevel(LogLevel);
        LogWrapper.InVessaEditor = false;
        LogWrapper.LogInfo("logs path = " + folder);
    }

    /// <summary>Ends the initialisation once: the first result counts, later reports are ignored.</summary>
    private void Finish(bool result, string? reason)
    {
        if (initializationState != InitializationState.Initializing)
            return;
        initializationState = InitializationStateHelper.FromResult(result);
        if (!result)
            FailureReason = string.IsNullOrWhiteSpace(reason) ? UnknownFailure : reason;
        var waiting = s_onEngineInitialize;
        s_onEngineInitialize = null;
        if (waiting is null)
            return;
        // One failing callback must not keep the others from hearing the result.
        foreach (var callback in Delegate.EnumerateInvocationList(waiting))
            Utilities.SafeInvoke(callback, result);
    }

    private sealed class ReportSuccessAtOnce : IEngineInitializer
    {
        public static ReportSuccessAtOnce Instance { get; } = new();

        public void OnRootCreated(Zephra root)
        {
        }

        public void Initialize(Action<bool, string?> onDone) => onDone(true, null);
    }
}
