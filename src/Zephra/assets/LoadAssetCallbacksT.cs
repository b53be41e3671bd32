/*
 * Hands ResourceSystem.TryLoadAsset the callback it invokes on completion, unless the returned
 * ResourceHandle was cancelled by then.
 */
using Vessa;

namespace Brask;

/// <summary>What to call when a typed asset load ends.</summary>
public sealed class LoadAssetCallbacks<TObject> where TObject : class
{
    public LoadAssetCallbacks(LoadAssetSuccessCallback<TObject>? loadAssetSuccessCallback)
    {
        if (loadAssetSuccessCallback is null)
            EngineConsole.Error("Load asset success callback is invalid.");
        // A null is kept, so the load then completes without telling anyone.
        LoadAssetSuccessCallback = loadAssetSuccessCallback;
    }

    public LoadAssetSuccessCallback<TObject>? LoadAssetSuccessCallback { get; }
}
