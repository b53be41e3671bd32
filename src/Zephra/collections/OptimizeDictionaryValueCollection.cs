using System.Collections;

namespace ZephraEngine;

/// <summary>Makes read-only value views of <see cref="OptimizeDictionary{TKey, TValue}"/>.</summary>
public static class OptimizeDictionaryValueCollection
{
    public static OptimizeDictionaryValueCollection<TKey, TValue> Get<TKey, TValue>(OptimizeDictionary<TKey, TValue> inDic)
        where TKey : notnull
        => new(inDic);
}

/// <summary>The values of a map in slot order, read through the map's own arrays. Changing through it does nothing.</summary>
public sealed class OptimizeDictionaryValueCollection<TKey, TValue> : ICollection<TValue>, IReadOnlyCollection<TValue>, ICollection
    where TKey : notnull
{
    private readonly OptimizeDictionary<TKey, TValue> m_dictionary;

    public OptimizeDictionaryValueCollection(OptimizeDictionary<TKey, TValue> dictionary)
    {
        m_dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    public int Count => m_dictionary.Count;

    public bool IsReadOnly => true;

    public bool Contains(TValue item) => m_dictionary.ContainsValue(item);

    public void CopyTo(TValue[] array, int index)
    {
        OptimizeDictionary<TKey, TValue>.CheckCopyTarget(array, index, m_dictionary.Count);
        var entries = m_dictionary.Entries;
        int used = m_dictionary.InnerCount;
        for (int i = 0; i < used; i++)
        {
            if (entries![i].hashCode >= 0)
                array[index++] = entries[i].value;
        }
    }

    public void Add(TValue item)
    {
    }

    public bool Remove(TValue item) => false;

    public void Clear()
    {
    }

    public Enumerator GetEnumerator() => new(m_dictionary);

    IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => new Enumerator(m_dictionary);

    IEnumerator IEnumerable.GetEnumerator() => new Enumerator(m_dictionary);

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => ((ICollection)m_dictionary).SyncRoot;

    void ICollection.CopyTo(Array array, int index)
    {
        OptimizeDictionary<TKey, TValue>.CheckPlainArray(array);
        if (array is TValue[] values)
        {
            CopyTo(values, index);
            return;
        }
        OptimizeDictionary<TKey, TValue>.CheckCopyTarget(array, index, m_dictionary.Count);
        try
        {
            foreach (var value in this)
                array.SetValue(value, index++);
        }
        catch (InvalidCastException)
        {
            throw new ArgumentException("The array cannot hold the values.", nameof(array));
        }
    }

    public struct Enumerator : IEnumerator<TValue>
    {
        private readonly OptimizeDictionary<TKey, TValue> m_dictionary;
        private int m_index;
        private TValue m_current;

        internal Enumerator(OptimizeDictionary<TKey, TValue> dictionary)
        {
            m_dictionary = dictionary;
            m_index = 0;
            m_current = default!;
        }

        public readonly TValue Current => m_current;

        readonly object? IEnumerator.Current => m_current;

        public bool MoveNext()
        {
            var entries = m_dictionary.Entries;
            int used = m_dictionary.InnerCount;
            while ((uint)m_index < (uint)used)
            {
                ref var entry = ref entries![m_index++];
                if (entry.hashCode >= 0)
                {
                    m_current = entry.value;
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
