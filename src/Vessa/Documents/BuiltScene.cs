namespace Vessa;

/// <summary>What building a scene document gave: the scene, its new roots and the asset slots still waiting.</summary>
public sealed class BuiltScene
{
    internal BuiltScene(Scene scene, IReadOnlyList<SceneObject> roots, IReadOnlyList<AssetBinding> pendingAssets)
    {
        Scene = scene;
        Roots = roots;
        PendingAssets = pendingAssets;
    }

    public Scene Scene { get; }

    /// <summary>The document's root objects, in document order.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Every asset slot the resolver didn't fill while building; check <see cref="AssetBinding.IsBound"/>.</summary>
    public IReadOnlyList<AssetBinding> PendingAssets { get; }

    /// <summary>Binds what the resolver can resolve now; returns how many stay pending.</summary>
    public int BindAssets(IAssetResolver resolver) => AssetBinding.BindAll(PendingAssets, resolver);
}
