using ZephraEngine;

namespace AssetBundleManagement;

/// <summary>
/// Brings up the asset manager for the engine root: its object lives under the root, and the root's
/// initialisation is the asset manager's (asset system, shader warm-up, Lua environment). A failure of the
/// asset system, the warm-up or the main script ends the root's initialisation with false and the reason.
/// </summary>
public sealed class AssetsEngineInitializer : IEngineInitializer
{
    public void OnRootCreated(Zephra root) => AssetsManager.Get().Transform.SetParent(root.Transform, worldPositionStays: false);

    public void Initialize(Action<bool, string?> onDone) => AssetsManager.Get().Initialize(
        () =>
        {
            var scripts = ScriptsFailure();
            onDone(scripts is null, scripts);
        },
        reason => onDone(false, reason));

    // The scripts start inside the asset manager's last step, before it calls back: their state is final here.
    private static string? ScriptsFailure() =>
        LuaManager.GetCurrent() is { CurrentState: LuaManager.State.FailureToInitialized } scripts ? scripts.FailureReason ?? "the scripts failed to start" : null;
}
