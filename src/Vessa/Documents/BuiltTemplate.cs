namespace Vessa;

/// <summary>What building a template gave: the root and the asset slots still waiting for their assets.</summary>
public sealed class BuiltTemplate
{
    internal BuiltTemplate(SceneObject root, IReadOnlyList<AssetBinding> pendingAssets)
    {
        Root = root;
        PendingAssets = pendingAssets;
    }

    public SceneObject Root { get; }

    /// <summary>Every asset slot the resolver didn't fill while building; check <see cref="AssetBinding.IsBound"/>.</summary>
    public IReadOnlyList<AssetBinding> PendingAssets { get; }

    /// <summary>Binds what the resolver can resolve now; returns how many stay pending.</summary>
    public int BindAssets(IAssetResolver resolver) => AssetBinding.BindAll(PendingAssets, resolver);
}
