/*
 * Hands ResourceSystem.LoadAsset the callback it invokes once the load completes, failed or not.
 */
using Vessa;

namespace Brask;

/// <summary>What to call when an asset load ends.</summary>
public sealed class LoadAssetCallbacks
{
    public LoadAssetCallbacks(LoadAssetSuccessCallback? loadAssetSuccessCallback)
    {
        if (loadAssetSuccessCallback is null)
            EngineConsole.Error("Load asset success callback is invalid.");
        // A null is kept; LoadAsset's null-conditional call then skips it.
        LoadAssetSuccessCallback = loadAssetSuccessCallback;
    }

    public LoadAssetSuccessCallback? LoadAssetSuccessCallback { get; }
}
