namespace Vessa.Tests.Documents;

/// <summary>A resolver over a fixed set of keys: other keys stay pending. Records what it was asked.</summary>
public sealed class TestAssets : IAssetResolver
{
    private readonly Dictionary<string, EngineObject> _assets = [];

    public List<(string Key, Type Type)> Asked { get; } = [];

    public TestAssets Add(string key, EngineObject? asset = null)
    {
        _assets[key] = asset ?? new TestAsset(key);
        return this;
    }

    public EngineObject this[string key] => _assets[key];

    public EngineObject? Resolve(string key, Type type)
    {
        Asked.Add((key, type));
        return _assets.GetValueOrDefault(key);
    }
}
