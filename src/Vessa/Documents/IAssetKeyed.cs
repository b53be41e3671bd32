namespace Vessa;

/// <summary>An asset that knows the key it was loaded under, so that documents can write it back as that key.</summary>
public interface IAssetKeyed
{
    string AssetKey { get; }
}
