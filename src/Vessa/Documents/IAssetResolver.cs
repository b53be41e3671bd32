namespace Vessa;

/// <summary>Turns an asset key found in a document into the asset, while or after the document's objects are built.</summary>
public interface IAssetResolver
{
    /// <summary>
    /// The asset under <paramref name="key"/> as (or derived from) <paramref name="type"/>, or null when it
    /// isn't available yet: the field then stays empty and its binding stays pending.
    /// </summary>
    EngineObject? Resolve(string key, Type type);
}
