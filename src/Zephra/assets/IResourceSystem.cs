/*
 * Declares a contract for loading and unloading assets and scenes by name, with callback records
 * passed into each call; TryLoadAsset also returns a handle.
 */
using Vessa;

namespace Brask;

/// <summary>The resource service: loads by name with callback records, additive scenes, cancellable loads.</summary>
public interface IResourceSystem
{
    string? ReadOnlyPath { get; }

    void InitResources(InitResourcesCompleteCallback? initResourcesCompleteCallback);

    void LoadAsset(string assetName, LoadAssetCallbacks? loadAssetCallbacks);

    ResourceHandle<TObject> TryLoadAsset<TObject>(string assetName, LoadAssetCallbacks<TObject>? loadAssetCallbacks) where TObject : class;

    /// <summary>
    /// Takes the loaded object, not its name, so a caller has to keep the object to unload it;
    /// scenes are unloaded by name.
    /// </summary>
    void UnloadAsset(object? asset);

    void LoadScene(string sceneAssetName, LoadSceneCallbacks? loadSceneCallbacks);

    void UnloadScene(string sceneAssetName, UnloadSceneCallbacks? unloadSceneCallbacks);

    void SetReadOnlyPath(string? readOnlyPath);

    void InitializeAssetBundle();

    void ClearResourceAllocatorCache();

    Dictionary<int, AssetOperationInfo> GetAssetOperationCache();
}
