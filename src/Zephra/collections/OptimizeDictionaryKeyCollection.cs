using System.Collections;

namespace ZephraEngine;

/// <summary>Makes read-only key views of <see cref="OptimizeDictionary{TKey, TValue}"/>.</summary>
public static class OptimizeDictionaryKeyCollection
{
    public static OptimizeDictionaryKeyCollection<TKey, TValue> Get<TKey, TValue>(OptimizeDictionary<TKey, TValue> InDictionary)
        where TKey : notnull
        => new(InDictionary);
}

/// <summary>The keys of a map in slot order, read through the map's own arrays. Changing through it does nothing.</summary>
public sealed class OptimizeDictionaryKeyCollection<TKey, TValue> : ICollection<TKey>, IReadOnlyCollection<TKey>, ICollection
    where TKey : notnull
{
    private readonly OptimizeDictionary<TKey, TValue> m_dictionary;

    public OptimizeDictionaryKeyCollection(OptimizeDictionary<TKey, TValue> dictionary)
    {
        m_dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    public int Count => m_dictionary.Count;

    public bool IsReadOnly => true;

    public bool Contains(TKey item) => m_dictionary.ContainsKey(item);

    public void CopyTo(TKey[] array, int index)
    {
        OptimizeDictionary<TKey, TValue>.CheckCopyTarget(array, index, m_dictionary.Count);
        var entries = m_dictionary.Entries;
        int used = m_dictionary.InnerCount;
        for (int i = 0; i < used; i++)
        {
            if (entries![i].hashCode >= 0)
                array[index++] = entries[i].key;
        }
    }

    public void Add(TKey item)
    {
    }

    public bool Remove(TKey item) => false;

    public void Clear()
    {
    }

    public Enumerator GetEnumerator() => new(m_dictionary);

    IEnumerator<TKey> IEnumerable<TKey>.GetEnumerator() => new Enumerator(m_dictionary);

    IEnumerator IEnumerable.GetEnumerator() => new Enumerator(m_dictionary);

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => ((ICollection)m_dictionary).SyncRoot;

    void ICollection.CopyTo(Array array, int index)
    {
        OptimizeDictionary<TKey, TValue>.CheckPlainArray(array);
        if (array is TKey[] keys)
        {
            CopyTo(keys, index);
            return;
        }
        OptimizeDictionary<TKey, TValue>.CheckCopyTarget(array, index, m_dictionary.Count);
        try
        {
            foreach (var key in this)
                array.SetValue(key, index++);
        }
        catch (InvalidCastException)
        {
            throw new ArgumentException("The array cannot hold the keys.", nameof(array));
        }
    }

    public struct Enumerator : IEnumerator<TKey>
    {
        private readonly OptimizeDictionary<TKey, TValue> m_dictionary;
        private int m_index;
        private TKey m_current;

        internal Enumerator(OptimizeDictionary<TKey, TValue> dictionary)
        {
            m_dictionary = dictionary;
            m_index = 0;
            m_current = default!;
        }

        public readonly TKey Current => m_current;

        readonly object IEnumerator.Current => m_current;

        public bool MoveNext()
        {
            var entries = m_dictionary.Entries;
            int used = m_dictionary.InnerCount;
            while ((uint)m_index < (uint)used)
            {
                ref var entry = ref entries![m_index++];
                if (entry.hashCode >= 0)
                {
                    m_current = entry.key;
                    return true;
                }
            }
            m_index = used + 1;
            m_current = default!;
            return false;
        }

        public void Reset()
        {
            m_index = 0;
            m_current = default!;
        }

        public readonly void Dispose()
        {
        }
    }
}
