/*
 * Hands ResourceSystem.LoadScene the callback it invokes when the scene handle completes, whatever
 * its status.
 */
using Vessa;

namespace Brask;

/// <summary>What to call when a scene load ends.</summary>
public sealed class LoadSceneCallbacks
{
    public LoadSceneCallbacks(LoadSceneSuccessCallback? loadSceneSuccessCallback)
    {
        if (loadSceneSuccessCallback is null)
            EngineConsole.Error("Load scene success callback is invalid.");
        LoadSceneSuccessCallback = loadSceneSuccessCallback;
    }

    /// <summary>
    /// Not invoked when LoadScene refuses a name it already holds.
    /// </summary>
    public LoadSceneSuccessCallback? LoadSceneSuccessCallback { get; }
}
