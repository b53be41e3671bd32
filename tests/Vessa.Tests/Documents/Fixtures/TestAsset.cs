namespace Vessa.Tests.Documents;

/// <summary>Stands in for the assets of a later issue: an engine object that knows its key.</summary>
public sealed class TestAsset(string key) : EngineObject(key), IAssetKeyed
{
    public string AssetKey { get; } = key;
}
