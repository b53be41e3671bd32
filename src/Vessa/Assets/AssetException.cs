namespace Vessa;

/// <summary>Why a load failed: it travels on the failed handle's <see cref="AssetHandle.Error"/>, never thrown across the asset system's border.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string key, string message, Exception? inner = null) : base(message, inner) => Key = key;

    /// <summary>The key whose load failed.</summary>
    public string Key { get; }
}
