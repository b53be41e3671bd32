using System.Collections;
using AssetBundleManagement;
using Vessa;

namespace ZephraEngine;

/// <summary>The steps of one scene change, each a routine across frames.</summary>
public sealed partial class GameSceneManager
{
    private IEnumerator EnterRoutine()
    {
        OnLoadLoadingWindowStart();
        if (lastScene is not null)
        {
            lastScene.OnLeave();
            lastScene = null;
        }
        var scene = current;
        if (scene is null || string.IsNullOrEmpty(scene.assetPath))
        {
            ProgressValue = 0.1f;
            yield return SwitchRoutine(true);
            yield break;
        }
        // The empty scene's own result doesn't matter: the old scene is to go either way.
        AssetsManager.Get().LoadSceneAsync(kEmptyScene, LoadSceneMode.Single, (_, _, _) =>
        {
            if (!IsAlive)
                return;
            ProgressValue = 0.1f;
            StartRoutine(SwitchRoutine(false));
        });
    }

    private IEnumerator SwitchRoutine(bool sameScene)
    {
        yield return ReleaseRoutine();
        if (sameScene)
        {
            yield return PrepareRoutine();
            yield break;
        }
        var scene = current!;
        AssetsManager.Get().LoadSceneAsync(scene.assetPath, scene.loadSceneMode, (key, _, result) =>
        {
            if (!IsAlive)
                return;
            // The asset manager reports true whatever happened; the handle says how the load went.
            if (result && SceneLoadSucceeded(key))
            {
                StartRoutine(PrepareRoutine());
                return;
            }
            LogWrapper.LogError("load scene error " + scene.assetPath);
            AbandonChange();
        });
    }

    /// <summary>Drops everything the old scene loaded; nothing to drop while there are no scripts.</summary>
    private IEnumerator ReleaseRoutine()
    {
        if (!LuaManager.Has())
            yield break;
        LuaScene.OnClear();
        SmartScrollRectTexturePool.GetCurrent()?.Release();
        // The old scene's clips are released below: the audio cache must not hand them out again.
        AudioManager.GetCurrent()?.Clear();
        var assets = AssetsManager.Get();
        yield return assets.WaitForAllHandlerCompleted(null);
        assets.UnLoadAllAsset();
        yield return null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The asset system frees an asset with its last handle, so there is no sweep of unreferenced ones to ask for.
        yield return null;
    }

    private IEnumerator PrepareRoutine()
    {
        var scene = current;
        if (scene is null)
        {
            LogWrapper.LogError("Error: current scene is null");
            yield break;
        }
        scene.OnLoad();
        yield return new WaitSeconds(RandomRange(0.1f, 1.0f));
        ProgressValue += RandomRange(0.1f, 0.4f);
        var assets = AssetsManager.Get();
        foreach (var key in scene.preloadAssetPaths.ToArray())
        {
            var handle = assets.PreloadAssetAsync(key, AssetReleaseType.NoReference);
            while (!handle.IsDone)
                yield return null;
        }
        yield return new WaitSeconds(RandomRange(0.1f, 1.0f));
        ProgressValue = Math.Min(1f, ProgressValue + RandomRange(0.1f, 0.4f));
        scene.OnInit();
    }

    private IEnumerator FinishRoutine()
    {
        var scene = current!;
        var loaded = loadEvent;
        loadEvent = null;
        Utilities.SafeInvoke(loaded, scene);
        yield return null;
        ProgressValue = 1f;
        yield return scene.OnEnter();
        yield return new WaitSeconds(0.1f);
        CallUILoading(false);
        EventDispatcher.TriggerEvent(Events.DownLoad.CLOSE_DOWNLOAD);
        isLoadingNow = false;
        isFinishing = false;
        var entered = enterEvent;
        enterEvent = null;
        Utilities.SafeInvoke(entered, scene);
    }

    /// <summary>
    /// Ends a change whose scene didn't load: the loading window goes and the next <see cref="Enter"/> is
    /// taken. The scene was neither loaded nor entered, so neither callback hears.
    /// </summary>
    private void AbandonChange()
    {
        loadEvent = null;
        enterEvent = null;
        CallUILoading(false);
        isLoadingNow = false;
        isFinishing = false;
    }

    private static bool SceneLoadSucceeded(string key) =>
        AssetsManager.Get().SceneOperations.TryGetValue(key, out var handle) && handle.Status == AssetStatus.Succeeded;

    private static float RandomRange(float min, float max) => EngineRandom.Range(min, max);
}
