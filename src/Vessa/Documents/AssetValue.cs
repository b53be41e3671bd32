namespace Vessa;

/// <summary>An asset key ("Assets/Art/icon.png"), kept as a key: an <see cref="IAssetResolver"/> turns it into the asset.</summary>
public sealed class AssetValue : FieldValue
{
    internal AssetValue(string key) => Key = key;

    public string Key { get; }

    public override bool Equals(object? obj) => obj is AssetValue other && other.Key == Key;

    public override int GetHashCode() => Key.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => $"asset '{Key}'";
}
