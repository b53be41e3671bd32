/*
 * Walks a map's entry array and hands out one part of each entry whose hashCode is zero or more,
 * without taking a copy of the map. The static members of TPart decide which part is picked, how a
 * lookup runs and what an error message calls it, so the walk is independent of the part. Copying
 * and enumeration apply the same slot test and so agree on order, while counts and lookups go
 * straight to the map.
 */
using System.Collections;

namespace ZephraEngine;

/// <summary>Picks one part of a map's entry for a read-only view (the key or the value).</summary>
public interface IOptimizeDictionaryPart<TKey, TValue, TItem> where TKey : notnull
{
    static abstract TItem Pick(ref OptimizeDictionary<TKey, TValue>.Entry entry);

    static abstract bool Contains(OptimizeDictionary<TKey, TValue> dictionary, TItem item);

    /// <summary>What the part is called in messages: "keys" or "values".</summary>
    static abstract string Name { get; }
}

/// <summary>
/// A read-only view of one part of every used entry of a map, in slot order, read through the map's own
/// arrays. Changing through it does nothing. The key and value collections are this view over their part.
/// </summary>
public abstract class OptimizeDictionaryView<TKey, TValue, TItem, TPart> : ICollection<TItem>, IReadOnlyCollection<TItem>, ICollection
    where TKey : notnull
    where TPart : struct, IOptimizeDictionaryPart<TKey, TValue, TItem>
{
    private readonly OptimizeDictionary<TKey, TValue> m_dictionary;

    private protected OptimizeDictionaryView(OptimizeDictionary<TKey, TValue> dictionary)
    {
        m_dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    public int Count => m_dictionary.Count;

    public bool IsReadOnly => true;

    public bool Contains(TItem item) => TPart.Contains(m_dictionary, item);

    public void CopyTo(TItem[] array, int index)
    {
        OptimizeDictionary<TKey, TValue>.CheckCopyTarget(array, index, m_dictionary.Count);
        var entries = m_dictionary.Entries;
        int used = m_dictionary.InnerCount;
        for (int i = 0; i < used; i++)
        {
            // A negative hashCode marks a slot without an item. Such slots still lie within the
            // used range, so index moves only when something is copied: with hash codes 5, -1, 9
            // and index 2, slots 0 and 2 land in array[2] and array[3].
            if (entries![i].hashCode >= 0)
                array[index++] = TPart.Pick(ref entries[i]);
        }
    }

    public void Add(TItem item)
    {
    }

    public bool Remove(TItem item) => false;

    public void Clear()
    {
    }

    public Enumerator GetEnumerator() => new(m_dictionary);

    IEnumerator<TItem> IEnumerable<TItem>.GetEnumerator() => new Enumerator(m_dictionary);

    IEnumerator IEnumerable.GetEnumerator() => new Enumerator(m_dictionary);

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => ((ICollection)m_dictionary).SyncRoot;

    void ICollection.CopyTo(Array array, int index)
    {
        OptimizeDictionary<TKey, TValue>.CheckPlainArray(array);
        // An object[] given for int items is no int[], so it takes the slower path below, where
        // SetValue boxes and converts item by item.
        if (array is TItem[] items)
        {
            CopyTo(items, index);
            return;
        }
        OptimizeDictionary<TKey, TValue>.CheckCopyTarget(array, index, m_dictionary.Count);
        try
        {
            foreach (var item in this)
                array.SetValue(item, index++);
        }
        catch (InvalidCastException)
        {
            throw new ArgumentException($"The array cannot hold the {TPart.Name}.", nameof(array));
        }
    }

    public struct Enumerator : IEnumerator<TItem>
    {
        private readonly OptimizeDictionary<TKey, TValue> m_dictionary;
        private int m_index;
        private TItem m_current;

        internal Enumerator(OptimizeDictionary<TKey, TValue> dictionary)
        {
            m_dictionary = dictionary;
            m_index = 0;
            m_current = default!;
        }

        public readonly TItem Current => m_current;

        readonly object? IEnumerator.Current => m_current;

        public bool MoveNext()
        {
            // Array and bound are read afresh on every call, so each step follows the map's
            // present storage, not a snapshot from the start.
            var entries = m_dictionary.Entries;
            int used = m_dictionary.InnerCount;
            while ((uint)m_index < (uint)used)
            {
                // The index moves on before the test, so the next call resumes after this slot
                // whether it was skipped or returned.
                ref var entry = ref entries![m_index++];
                if (entry.hashCode >= 0)
                {
                    m_current = TPart.Pick(ref entry);
                    return true;
                }
            }
            // With three used slots the index ends at 4, so another call fails the bound test
            // again while that range stays the same.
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
