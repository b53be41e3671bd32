namespace Vessa.Tests.Documents;

/// <summary>An asset of another type, for slots given the wrong kind of asset.</summary>
public sealed class OtherAsset(string key) : EngineObject(key), IAssetKeyed
{
    public string AssetKey { get; } = key;
}
