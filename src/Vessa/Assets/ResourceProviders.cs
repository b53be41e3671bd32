namespace Vessa;

/// <summary>The provider ids that locations name.</summary>
public static class ResourceProviders
{
    /// <summary>Opens a bundle file.</summary>
    public const string Bundle = "Vessa.BundleProvider";

    /// <summary>Reads an asset out of its bundle.</summary>
    public const string BundledAsset = "Vessa.BundledAssetProvider";

    /// <summary>Loads a scene out of its bundle.</summary>
    public const string Scene = "Vessa.SceneProvider";
}
