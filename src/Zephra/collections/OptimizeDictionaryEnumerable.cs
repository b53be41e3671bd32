using System.Collections;

namespace ZephraEngine;

/// <summary>
/// The pairs of a map, enumerated over the map's own arrays (shared, not copied) with a value-type enumerator.
/// The view takes the map as it is when made; use it right away.
/// </summary>
public sealed class OptimizeDictionaryEnumerable<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    // Kept private so that nothing writes into the arrays it shares with the source map.
    private readonly OptimizeDictionary<TKey, TValue> m_shared = new(0);

    public OptimizeDictionaryEnumerable(OptimizeDictionary<TKey, TValue> inDic)
    {
        m_shared.CopyInternalData(inDic);
    }

    public int Count => m_shared.Count;

    public OptimizeDictionary<TKey, TValue>.Enumerator GetEnumerator() => m_shared.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => m_shared.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_shared.GetEnumerator();
}
