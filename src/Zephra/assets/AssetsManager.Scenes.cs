using Vessa;
using ZephraEngine;

namespace AssetBundleManagement;

/// <summary>Scenes loaded and unloaded by key; each key holds one scene load at a time.</summary>
public sealed partial class AssetsManager
{
    /// <summary>Loads a scene and activates it; <paramref name="callback"/> gets (key, mode, true) however the load went.</summary>
    public void LoadSceneAsync(string? key, LoadSceneMode mode, Action<string, LoadSceneMode, bool>? callback)
    {
        if (string.IsNullOrEmpty(key))
        {
            LogWrapper.LogWarning("[AssetsManager][LoadSceneAsync] empty path!!!!");
            return;
        }
        // A load that failed or was released holds nothing, so its key may be loaded again.
        if (m_sceneOperationMap.TryGetValue(key, out var held) && held.IsValid && held.Status != AssetStatus.Failed)
        {
            LogWrapper.LogError("[AssetsManager][LoadSceneAsync] scene is loaded already, unload it first!!! path : " + key);
            return;
        }
        var handle = AssetSystem.LoadSceneAsync(key, mode);
        m_sceneOperationMap[key] = handle;
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded)
                LogWrapper.LogError("[AssetsManager][LoadSceneAsync] load scene failed!!! path : " + key);
            Utilities.SafeInvoke(callback, key, mode, true);
        };
    }

    /// <summary>Unloads a scene of <see cref="LoadSceneAsync"/> and releases its handle; <paramref name="callback"/> runs when that is done.</summary>
    public void UnloadScene(string? key, Action? callback)
    {
        if (key is null || !m_sceneOperationMap.Remove(key, out var sceneHandle))
        {
            LogWrapper.LogError("[AssetsManager][UnloadScene] scene is not loaded!!! path : " + key);
            return;
        }
        var unload = AssetSystem.UnloadSceneAsync(sceneHandle, releaseHandle: true);
        unload.Completed += h =>
        {
            // A scene still loading can't be unloaded yet; giving its handle back ends the load instead.
            if (h.Status != AssetStatus.Succeeded)
                sceneHandle.Release();
            Utilities.SafeInvoke(callback);
        };
    }
}
