using System.Collections;

namespace ZephraEngine;

/// <summary>
/// The pairs of a map, enumerated over the map's own arrays (shared, not copied) with a value-type enumerator.
/// The view is a value, so making one allocates nothing; it takes the map as it is when made: use it right away.
/// </summary>
public readonly struct OptimizeDictionaryEnumerable<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    private readonly OptimizeDictionary<TKey, TValue>.Entry[]? m_entries;
    private readonly int m_used;
    private readonly int m_count;

    public OptimizeDictionaryEnumerable(OptimizeDictionary<TKey, TValue> inDic)
    {
        if (inDic == null)
            throw new ArgumentNullException("dictionary");
        m_entries = inDic.Entries;
        m_used = inDic.InnerCount;
        m_count = inDic.Count;
    }

    public int Count => m_count;

    public Enumerator GetEnumerator() => new(m_entries, m_used);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the used slots the view saw, in slot order.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly OptimizeDictionary<TKey, TValue>.Entry[]? m_entries;
        private readonly int m_used;
        private int m_index;
        private KeyValuePair<TKey, TValue> m_current;

        internal Enumerator(OptimizeDictionary<TKey, TValue>.Entry[]? entries, int used)
        {
            m_entries = entries;
            m_used = used;
            m_index = 0;
            m_current = default;
        }

        public readonly KeyValuePair<TKey, TValue> Current => m_current;

        readonly object IEnumerator.Current => m_current;

        public bool MoveNext()
        {
            while ((uint)m_index < (uint)m_used)
            {
                ref var entry = ref m_entries![m_index++];
                if (entry.hashCode >= 0)
                {
                    m_current = new KeyValuePair<TKey, TValue>(entry.key, entry.value);
                    return true;
                }
            }
            m_index = m_used + 1;
            m_current = default;
            return false;
        }

        public void Reset()
        {
            m_index = 0;
            m_current = default;
        }

        public readonly void Dispose()
        {
        }
    }
}
