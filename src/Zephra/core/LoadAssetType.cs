namespace ZephraEngine;

/// <summary>Where assets are loaded from: the project's own files, or the built bundles.</summary>
public enum LoadAssetType
{
    AssetDataBase = 0,
    AssetBundle = 1,
}
