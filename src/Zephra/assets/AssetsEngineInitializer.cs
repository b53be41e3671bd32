using ZephraEngine;

namespace AssetBundleManagement;

/// <summary>
/// Brings up the asset manager for the engine root: its object lives under the root, and the root's
/// initialisation is the asset manager's (asset system, shader warm-up, Lua environment). A failure of the
/// asset system or the warm-up ends the root's initialisation with false.
/// </summary>
public sealed class AssetsEngineInitializer : IEngineInitializer
{
    public void OnRootCreated(Zephra root) => AssetsManager.Get().Transform.SetParent(root.Transform, worldPositionStays: false);

    public void Initialize(Action<bool> onDone) => AssetsManager.Get().Initialize(() => onDone(true), () => onDone(false));
}
