using AssetBundleManagement;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// Makes window instances through the asset manager, recorded with <see cref="AssetReleaseType.NoReference"/>
/// so that the bulk release of a scene change takes them too. A failed load answers null (the asset manager
/// has logged it already).
/// </summary>
public sealed class AssetsManagerWindowLoader : IWindowLoader
{
    public static AssetsManagerWindowLoader Instance { get; } = new();

    private AssetsManagerWindowLoader()
    {
    }

    public void Instantiate(string key, Transform parent, Action<SceneObject?> onDone)
    {
        var handle = AssetsManager.Get().InstantiateAsync(key, AssetReleaseType.NoReference);
        handle.Completed += h => onDone(h.Status == AssetStatus.Succeeded ? h.Result : null);
    }
}
