using Vessa;

namespace ZephraEngine;

/// <summary>Makes window instances straight from the engine's asset system; a failed load answers null.</summary>
public sealed class AssetSystemWindowLoader : IWindowLoader
{
    public static AssetSystemWindowLoader Instance { get; } = new();

    private AssetSystemWindowLoader()
    {
    }

    public void Instantiate(string key, Transform parent, Action<SceneObject?> onDone)
    {
        var handle = AssetSystem.InstantiateAsync(key, parent);
        handle.Completed += h => onDone(h.Status == AssetStatus.Succeeded ? h.Result : null);
    }
}
