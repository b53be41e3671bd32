using Vessa;
using ZephraEngine;

namespace AssetBundleManagement;

/// <summary>Loads of assets, textures and instances, with and without a callback.</summary>
public sealed partial class AssetsManager
{
    private const string LoadEmptyPath = "[AssetsManager][LoadAssetAsync] empty path!!!!";
    private const string InstantiateEmptyPath = "[AssetsManager][InstantiateAsync] empty path!!!!";

    /// <summary>Loads the asset of any type under <paramref name="key"/>.</summary>
    public void LoadAssetAsync(string? key, Action<EngineObject>? callback, AssetReleaseType releaseType) =>
        LoadWithCallback(key, callback, releaseType, LoadEmptyPath, AssetSystem.LoadAssetAsync<EngineObject>);

    /// <summary>Loads the asset under <paramref name="key"/> as a <typeparamref name="T"/>.</summary>
    public void LoadAssetAsync<T>(string? key, Action<T>? callback, AssetReleaseType releaseType) where T : class =>
        LoadWithCallback(key, callback, releaseType, LoadEmptyPath, AssetSystem.LoadAssetAsync<T>);

    /// <summary>Starts the load and gives its handle; records it on success, logs a failure, calls nothing back.</summary>
    public AssetHandle<T> LoadAssetAsync<T>(string? key, AssetReleaseType releaseType) where T : class =>
        RecordWhenDone(AssetSystem.LoadAssetAsync<T>(key ?? ""), key, releaseType);

    /// <summary>
    /// Starts the load of a script asset and gives its handle, which is never recorded. A script of an open
    /// bundle is done on return. The handle holds the asset until it is released.
    /// </summary>
    public AssetHandle<TextAsset> LoadLuaAssetAsync(string? key) => AssetSystem.LoadAssetAsync<TextAsset>(key ?? "");

    public void LoadTextureAssetForImageAsync(string? key, Action<Sprite>? callback, AssetReleaseType releaseType) =>
        LoadWithCallback(key, callback, releaseType, LoadEmptyPath, AssetSystem.LoadAssetAsync<Sprite>);

    public void LoadTextureAssetForTextureAsync(string? key, Action<Texture2D>? callback, AssetReleaseType releaseType) =>
        LoadWithCallback(key, callback, releaseType, LoadEmptyPath, AssetSystem.LoadAssetAsync<Texture2D>);

    /// <summary>Loads the template and makes an instance at the root of the active scene, named after the key's file.</summary>
    public void InstantiateAsync(string? key, Action<SceneObject>? callback, AssetReleaseType releaseType) =>
        LoadWithCallback(key, callback, releaseType, InstantiateEmptyPath, InstantiateAtRoot, nameInstance: true);

    public AssetHandle<SceneObject> InstantiateAsync(string? key, AssetReleaseType releaseType) =>
        RecordWhenDone(InstantiateAtRoot(key ?? ""), key, releaseType);

    /// <summary>Loads an asset so that later loads find it ready; the callback gets the asset, or null after a failure.</summary>
    public void PreloadAssetAsync(string? key, Action<EngineObject?>? callback, AssetReleaseType releaseType)
    {
        var handle = AssetSystem.LoadAssetAsync<EngineObject>(key ?? "");
        handle.Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded)
                RecordOperationHandle(h.Result!, h, releaseType);
            else
                LogWrapper.LogError(PreloadFailed + key);
            Utilities.SafeInvoke(callback, h.Result);
        };
    }

    public AssetHandle<EngineObject> PreloadAssetAsync(string? key, AssetReleaseType releaseType) =>
        RecordWhenDone(AssetSystem.LoadAssetAsync<EngineObject>(key ?? ""), key, releaseType);

    /// <summary>Preloads every key at once; <paramref name="callback"/> runs once, when the last load has finished however it went.</summary>
    public void PreloadAssetsAsync(IList<string>? keys, Action? callback)
    {
        var batch = keys?.ToArray() ?? [];
        if (batch.Length == 0)
        {
            Utilities.SafeInvoke(callback);
            return;
        }
        var finished = 0;
        foreach (var key in batch)
        {
            var handle = PreloadAssetAsync(key, AssetReleaseType.NoReference);
            handle.Completed += h =>
            {
                finished++;
                if (h.Status != AssetStatus.Succeeded)
                    LogWrapper.LogError(PreloadFailed + key);
                if (finished == batch.Length)
                    Utilities.SafeInvoke(callback);
            };
        }
    }

    /// <summary>Gives back one reference of the asset through the asset system.</summary>
    public void UnLoadAsset(EngineObject? obj)
    {
        if (obj is not null)
            AssetSystem.Release(obj);
    }

    /// <summary>Releases an instance made by <see cref="InstantiateAsync(string?, AssetReleaseType)"/>; the asset system destroys it.</summary>
    public bool UnLoadInstance(SceneObject? instance) => instance is not null && AssetSystem.ReleaseInstance(instance);

    private static AssetHandle<SceneObject> InstantiateAtRoot(string key) => AssetSystem.InstantiateAsync(key, null, false);

    private void LoadWithCallback<T>(string? key, Action<T>? callback, AssetReleaseType releaseType, string emptyWarning,
        Func<string, AssetHandle<T>> start, bool nameInstance = false) where T : class
    {
        if (string.IsNullOrEmpty(key))
        {
            LogWrapper.LogWarning(emptyWarning);
            return;
        }
        var handle = start(key);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded)
            {
                LogWrapper.LogError(LoadFailed + key);
                return;
            }
            var result = h.Result!;
            if (nameInstance && result is SceneObject instance)
                instance.Name = Path.GetFileNameWithoutExtension(key);
            Utilities.SafeInvoke(callback, result);
            RecordOperationHandle(result, h, releaseType);
        };
    }

    private AssetHandle<T> RecordWhenDone<T>(AssetHandle<T> handle, string? key, AssetReleaseType releaseType) where T : class
    {
        handle.Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded)
                RecordOperationHandle(h.Result!, h, releaseType);
            else
                LogWrapper.LogError(LoadFailed + key);
        };
        return handle;
    }
}
