namespace ZephraEngine;

/// <summary>A dictionary to take from a <see cref="MemoryPool"/>; it comes back empty.</summary>
public class MemoryPoolDictionaryObject<TDictionary, TKey, TValue> : IMemoryPoolObject
    where TDictionary : class, IDictionary<TKey, TValue>, new()
{
    public readonly TDictionary containor = new();

    public void PlacementNew()
    {
    }

    public void PlacementDelete() => containor.Clear();

    public static implicit operator TDictionary(MemoryPoolDictionaryObject<TDictionary, TKey, TValue> pooled) => pooled.containor;
}
