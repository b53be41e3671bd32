using Vessa;

namespace ZephraEngine;

/// <summary>
/// Moves the client from one scene to the next in one routine across frames: loading window up, old scene
/// told and dropped through the empty scene, everything loaded released, the new scene loaded and its
/// preloads fetched; then it waits for the scene's script to call <see cref="LoadComplete"/> before it
/// enters the scene and takes the loading window down. One change at a time. Kept alive across scenes.
/// </summary>
public sealed partial class GameSceneManager : MonoSingleton<GameSceneManager>
{
    /// <summary>Loaded between two scenes, so that the old one is gone before the new one comes.</summary>
    public const string kEmptyScene = "Assets/ABRes/Scenes/Empty.vessa";

    private const string UILoadingFunction = "SceneManager.UILoading";

    public static bool sMemoryGuarded = true;

    private bool isLoadingNow;
    // Set by the first LoadComplete of a change: a second one must not finish it again.
    private bool isFinishing;
    private LuaScene? lastScene;
    private LuaScene? current;
    private Action<LuaScene>? loadEvent;
    private Action<LuaScene>? enterEvent;
    private float m_progressValue;

    /// <summary>The scene being entered, or the scene in use; none before the first change.</summary>
    public static LuaScene? Current => GetCurrent()?.current;

    /// <summary>The name of the engine's active scene.</summary>
    public static string CurrentSceneName => SceneManager.ActiveScene.Name;

    /// <summary>Loading progress, 0 to 1, for the loading window.</summary>
    public float ProgressValue
    {
        get => m_progressValue;
        set => m_progressValue = value;
    }

    /// <summary>Whether a change is running (and another <see cref="Enter"/> would be refused).</summary>
    public bool IsLoadingNow => isLoadingNow;

    /// <summary>
    /// Starts a change to the scene <paramref name="name"/> whose asset key is <paramref name="path"/> (empty:
    /// no engine scene). <paramref name="onLoaded"/> hears once the script reported the scene ready,
    /// <paramref name="onEntered"/> once it is entered. Refused while a change runs.
    /// </summary>
    public void Enter(string name, string path, LoadSceneMode sceneMode, Action<LuaScene>? onLoaded, Action<LuaScene>? onEntered)
    {
        if (isLoadingNow)
        {
            LogWrapper.LogError("Error: Loading scene now, please DO NOT enter twice.");
            return;
        }
        lastScene = current;
        isLoadingNow = true;
        isFinishing = false;
        current = new LuaScene(name, path, sceneMode);
        loadEvent = onLoaded;
        enterEvent = onEntered;
        ProgressValue = 0;
        StartRoutine(EnterRoutine());
    }

    /// <summary>
    /// Called by the scene's script when its own preparation is done: finishes the change. Ignored while
    /// idle, and after the first call of a change.
    /// </summary>
    public void LoadComplete()
    {
        if (!IsAlive || !isLoadingNow || isFinishing)
            return;
        isFinishing = true;
        StartRoutine(FinishRoutine());
    }

    /// <summary>Shows the scripts' loading window.</summary>
    public void OnLoadLoadingWindowStart() => CallUILoading(true);

    /// <summary>Runs the entering routine of the current change once more.</summary>
    public void OnLoadLoadingWindowEnd() => StartRoutine(EnterRoutine());

    protected override void OnCreate() => OnAwake(true);

    private static void CallUILoading(bool show)
    {
        var scripts = ScriptCaller.Current;
        if (!scripts.HasFunction(UILoadingFunction))
            return;
        try
        {
            scripts.Call(UILoadingFunction, show);
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
        }
    }
}
