namespace ZephraEngine;

/// <summary>Settings of the engine root.</summary>
public sealed class ZephraEngineSettings
{
    public LoadAssetType assetLoadMode;
}
