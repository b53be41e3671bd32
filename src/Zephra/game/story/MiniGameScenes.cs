using System.Diagnostics.CodeAnalysis;
using Vessa;
using AssetBundleManagement;
using ZephraEngine;

namespace AVG;

/// <summary>
/// Starts a mini-game beside the main scene: every loaded scene but the build's first is unloaded, and the
/// mini-game's scene is loaded additively once, after the last unload has ended (at once when only one scene
/// is loaded). A mini-game that can't be loaded brings the home window back, so that the player isn't left
/// without a screen.
/// </summary>
public static class MiniGameScenes
{
    public const string ScenePathPrefix = "Assets/ABRes/Scenes/";
    public const string SceneExtension = ".vessa";
    public const string HomeWindowName = "HomeWindow";

    private static Action<string, Action<bool>>? s_loader;

    /// <summary>Loads a scene additively by name and says whether it came; the asset manager's load unless set (null sets it back).</summary>
    [AllowNull]
    public static Action<string, Action<bool>> LoadAdditive
    {
        get => s_loader ?? LoadThroughAssets;
        set => s_loader = value;
    }

    public static void Enter(string sceneName)
    {
        if (SceneManager.LoadedSceneCount <= 1)
        {
            Load(sceneName);
            return;
        }
        var leaving = new List<Scene>();
        for (var i = 0; i < SceneManager.LoadedSceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (scene.BuildIndex != 0)
                leaving.Add(scene);
        }
        if (leaving.Count == 0)
        {
            Load(sceneName);
            return;
        }
        var pending = leaving.Count;
        foreach (var scene in leaving)
        {
            SceneManager.UnloadSceneAsync(scene).Completed += _ =>
            {
                if (--pending == 0)
                    Load(sceneName);
            };
        }
    }

    private static void Load(string sceneName)
    {
        LoadAdditive(sceneName, loaded =>
        {
            if (loaded)
                return;
            LogWrapper.LogError("[HomeWindow] the mini-game scene " + sceneName + " can't be loaded");
            WindowManager.GetCurrent()?.Open(HomeWindowName, null);
        });
    }

    private static void LoadThroughAssets(string sceneName, Action<bool> done)
    {
        var assets = AssetsManager.Get();
        assets.LoadSceneAsync(ScenePathPrefix + sceneName + SceneExtension, LoadSceneMode.Additive,
            (_, _, _) => done(SceneManager.GetSceneByName(sceneName) is { IsLoaded: true }));
    }
}
