/*
 * Holds the callback for the end of a scene unload; a null one is logged as an error but still
 * stored, so readers must check.
 */
using Vessa;

namespace Brask;

/// <summary>What to call when a scene unload ends.</summary>
public sealed class UnloadSceneCallbacks
{
    public UnloadSceneCallbacks(UnloadSceneSuccessCallback? unloadSceneSuccessCallback)
    {
        if (unloadSceneSuccessCallback is null)
            EngineConsole.Error("Unload scene success callback is invalid.");
        UnloadSceneSuccessCallback = unloadSceneSuccessCallback;
    }

    public UnloadSceneSuccessCallback? UnloadSceneSuccessCallback { get; }
}
