/*
 * Maps keys to values: a key's hash picks a bucket, the bucket holds the index of the first entry
 * of its chain, and the links run through the entry array. Lookups go through FindEntry, while the
 * Add forms and the setters go through Insert, which takes a freed slot first, then the next
 * unused one, and calls Resize when the array is full. Remove unlinks an entry and puts its slot
 * on the free list. Hash, KeysEqual and FindEntry pick the same route from the comparer and two
 * flags, so stored hash codes stay valid only while that route stays the same or Rehash recomputes
 * them.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace ZephraEngine;

/// <summary>
/// A hash map with chained buckets in flat arrays. It grows by a few slots at a time to keep memory close to the
/// number of keys, reads a missing key as the default value, and enumerates through value-type enumerators.
/// Entry indices never move, so enumeration follows slot order (insertion order until freed slots are reused).
/// String keys with the default or the ordinal comparer hash through a fast hash of their own until keys pile up
/// in one chain, which only keys chosen to collide do; from then on the comparer's randomized hash is used.
/// </summary>
public class OptimizeDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, IDictionary
    where TKey : notnull
{
    /// <summary>
    /// A slot that has not been filled since its array was made or cleared has hashCode 0, which
    /// reads as a live entry. Scans must therefore stop at count, not at the array's length.
    /// </summary>
    public struct Entry
    {
        /// <summary>The key's hash with the sign bit cleared, or -1 for a freed slot.</summary>
        public int hashCode;

        /// <summary>The next entry of the chain, or -1; in a freed slot, the next freed slot.</summary>
        public int next;

        public TKey key;
        public TValue value;
    }

    private const int DefaultCapacity = 10;

    /// <summary>
    /// Index of the first entry of each chain, or -1 for an empty bucket. Null, like entries, while
    /// a map made with capacity 0 has had no insert; otherwise both arrays have the same length.
    /// </summary>
    private int[]? buckets;
    private Entry[]? entries;
    /// <summary>
    /// Counts slots, not keys: after five inserts of new keys and two removals it is 5, freeCount
    /// is 2 and Count gives 3.
    /// </summary>
    private int count;
    /// <summary>
    /// Raised by Insert, even when only a value is replaced, by Remove when it finds the key, and
    /// by Clear when there are slots to clear.
    /// </summary>
    private int version;
    /// <summary>
    /// Head of a last-in first-out list, -1 when empty. After slot 2 and then slot 5 are freed it
    /// is 5, and entries[5].next is 2, so the next new key goes to slot 5.
    /// </summary>
    private int freeList;
    private int freeCount;
    private IEqualityComparer<TKey> comparer;

    // Lets value-type keys with the default comparer be hashed and compared through devirtualised calls.
    private bool m_defaultComparer;

    // String keys with the default or ordinal comparer hash through a fast hash that is the same in every
    // process, until a chain grows past the collision threshold; then every key is hashed by the comparer.
    private bool m_ordinalStrings;

    // Multiplier of the division-free modulo by the bucket count (64-bit processes).
    private ulong m_fastModMultiplier;

    /// <summary>
    /// Both views are made on first use and belong to this map, so the copying constructor and
    /// CopyInternalData do not carry them over.
    /// </summary>
    private OptimizeDictionaryKeyCollection<TKey, TValue>? m_keys;
    private OptimizeDictionaryValueCollection<TKey, TValue>? m_values;

    public OptimizeDictionary() : this(DefaultCapacity, null)
    {
    }

    public OptimizeDictionary(int capacity) : this(capacity, null)
    {
    }

    public OptimizeDictionary(IEqualityComparer<TKey>? comparer) : this(DefaultCapacity, comparer)
    {
    }

    public OptimizeDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        if (capacity < 0)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity must not be negative.");
        freeList = -1;
        this.comparer = SetComparer(comparer);
        // GetPrime rounds the capacity up, so the default of 10 gives 11 slots. Capacity 0
        // allocates nothing and leaves it to the first Insert, which gets 3.
        if (capacity > 0)
            Initialize(capacity);
    }

    /// <summary>A copy of another map, slot for slot.</summary>
    public OptimizeDictionary(OptimizeDictionary<TKey, TValue> dictionary)
    {
        if (dictionary == null)
            throw new ArgumentNullException(nameof(dictionary));
        // The clones are shallow: keys and values of reference types are the same objects in both
        // maps. The flags and the multiplier must come along, because the copied hash codes and
        // bucket positions were computed with them.
        buckets = dictionary.buckets == null ? null : (int[])dictionary.buckets.Clone();
        entries = dictionary.entries == null ? null : (Entry[])dictionary.entries.Clone();
        count = dictionary.count;
        version = dictionary.version;
        freeList = dictionary.freeList;
        freeCount = dictionary.freeCount;
        comparer = dictionary.comparer;
        m_defaultComparer = dictionary.m_defaultComparer;
        m_ordinalStrings = dictionary.m_ordinalStrings;
        m_fastModMultiplier = dictionary.m_fastModMultiplier;
    }

    /// <summary>A map holding the pairs of any dictionary, added in its order.</summary>
    public OptimizeDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer)
        : this(dictionary?.Count ?? 0, comparer)
    {
        // For a null argument the chained constructor has already run with capacity 0, which lets
        // the null be reported here under its own name.
        if (dictionary == null)
            throw new ArgumentNullException(nameof(dictionary));
        // Keys that the given comparer treats as equal end up in one entry with the last value.
        foreach (var pair in dictionary)
            Add(pair.Key, pair.Value);
    }

    public int Count => count - freeCount;

    /// <summary>Slots used so far, freed ones included.</summary>
    public int InnerCount => count;

    public int Version => version;

    public Entry[]? Entries => entries;

    public IEqualityComparer<TKey> Comparer => comparer;

    public OptimizeDictionaryKeyCollection<TKey, TValue> Keys => m_keys ??= OptimizeDictionaryKeyCollection.Get(this);

    public OptimizeDictionaryValueCollection<TKey, TValue> Values => m_values ??= OptimizeDictionaryValueCollection.Get(this);

    /// <summary>The value of the key, or the default value when the key is missing.</summary>
    [MaybeNull]
    public TValue this[TKey key]
    {
        // A missing key and a key stored with the default value look the same here; TryGetValue
        // tells them apart.
        get
        {
            int i = FindEntry(key);
            return i >= 0 ? entries![i].value : default;
        }
        set => Insert(key, value);
    }

    /// <summary>Inserts the pair, or replaces the value of an existing key.</summary>
    public void Add(TKey key, TValue value) => Insert(key, value);

    public bool ContainsKey(TKey key) => FindEntry(key) >= 0;

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int i = FindEntry(key);
        if (i >= 0)
        {
            value = entries![i].value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Tests slot after slot, so the cost grows with count. The hash code test is needed because
    /// Remove leaves the default value in a freed slot: without it, a map of int values with one
    /// key removed would claim to contain 0.
    /// </summary>
    public bool ContainsValue(TValue value)
    {
        var entries = this.entries;
        if (value == null)
        {
            for (int i = 0; i < count; i++)
            {
                if (entries![i].hashCode >= 0 && entries[i].value == null)
                    return true;
            }
            return false;
        }

        var valueComparer = EqualityComparer<TValue>.Default;
        for (int i = 0; i < count; i++)
        {
            if (entries![i].hashCode >= 0 && valueComparer.Equals(entries[i].value, value))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps the previous index of the chain in last, so that the entry can be unlinked from its
    /// predecessor, or from the bucket when last is still -1. In a chain of slots 5, 2, 0, removing
    /// slot 2 sets entries[5].next to 0.
    /// </summary>
    public bool Remove(TKey key)
    {
        if (key == null)
            throw new ArgumentNullException(nameof(key));
        var buckets = this.buckets;
        if (buckets == null)
            return false;

        var entries = this.entries!;
        int hashCode = Hash(key);
        int bucket = BucketOf(hashCode, buckets.Length);
        int last = -1;
        for (int i = buckets[bucket]; i >= 0; last = i, i = entries[i].next)
        {
            if (entries[i].hashCode == hashCode && KeysEqual(entries[i].key, key))
            {
                if (last < 0)
                    buckets[bucket] = entries[i].next;
                else
                    entries[last].next = entries[i].next;
                // From here on next belongs to the free list, so this must come after the
                // unlinking, which still reads it as the chain link. Resetting the key and the
                // value stops the map from keeping their objects alive.
                entries[i].hashCode = -1;
                entries[i].next = freeList;
                entries[i].key = default!;
                entries[i].value = default!;
                freeList = i;
                freeCount++;
                version++;
                return true;
            }
        }
        return false;
    }

    public void Clear()
    {
        // Freed slots are part of count, so a map whose keys were all removed is still reset and
        // fills from slot 0 again. The arrays keep their size, and m_ordinalStrings keeps its
        // state.
        if (count <= 0)
            return;
        Array.Fill(buckets!, -1);
        Array.Clear(entries!, 0, count);
        freeList = -1;
        count = 0;
        freeCount = 0;
        version++;
    }

    /// <summary>Takes over the arrays of <paramref name="sourceDic"/> themselves (shared, not copied) and its state.</summary>
    public void CopyInternalData(OptimizeDictionary<TKey, TValue> sourceDic)
    {
        if (sourceDic == null)
            throw new ArgumentNullException("dictionary");
        // A value replaced through one map shows in the other until a Rehash gives one of them new
        // arrays, whereas count, freeList and freeCount are separate fields that drift apart as
        // soon as either map adds or removes a key.
        buckets = sourceDic.buckets;
        entries = sourceDic.entries;
        count = sourceDic.count;
        version = sourceDic.version;
        freeList = sourceDic.freeList;
        freeCount = sourceDic.freeCount;
        comparer = sourceDic.comparer;
        m_defaultComparer = sourceDic.m_defaultComparer;
        m_ordinalStrings = sourceDic.m_ordinalStrings;
        m_fastModMultiplier = sourceDic.m_fastModMultiplier;
    }

    public Enumerator GetEnumerator() => new(this, false);

    /// <summary>
    /// Besides returning the comparer to store, this sets both flags, so it has to run before a key
    /// is hashed. The test is by reference: another comparer object goes through its own methods
    /// even if it compares strings ordinally.
    /// </summary>
    private IEqualityComparer<TKey> SetComparer(IEqualityComparer<TKey>? given)
    {
        var chosen = given ?? EqualityComparer<TKey>.Default;
        m_defaultComparer = ReferenceEquals(chosen, EqualityComparer<TKey>.Default);
        m_ordinalStrings = typeof(TKey) == typeof(string) && (m_defaultComparer || ReferenceEquals(chosen, StringComparer.Ordinal));
        return chosen;
    }

    private void Initialize(int capacity)
    {
        int size = HashHelpers.GetPrime(capacity);
        var newBuckets = new int[size];
        // Zero is a valid slot index, so an empty bucket has to be marked with -1.
        Array.Fill(newBuckets, -1);
        buckets = newBuckets;
        entries = new Entry[size];
        freeList = -1;
        m_fastModMultiplier = FastModMultiplier(size);
    }

    /// <summary>
    /// The mask keeps the result from 0 to 2147483647, for example -2 becomes 2147483646, so a live
    /// entry cannot carry the freed mark -1 and BucketOf gets no negative number. The JIT knows
    /// typeof(TKey).IsValueType as a constant and drops the branches that cannot apply.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Hash(TKey key)
    {
        if (typeof(TKey).IsValueType && m_defaultComparer)
            return EqualityComparer<TKey>.Default.GetHashCode(key) & 0x7FFFFFFF;
        if (!typeof(TKey).IsValueType && m_ordinalStrings)
            return OrdinalStringHash.Of(Unsafe.As<string>(key)) & 0x7FFFFFFF;
        return comparer.GetHashCode(key) & 0x7FFFFFFF;
    }

    /// <summary>
    /// Branches just as Hash does. string.Equals is ordinal, like both comparers that turn on
    /// m_ordinalStrings, so switching that flag off changes hash codes but not which keys are
    /// equal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool KeysEqual(TKey stored, TKey key)
    {
        if (typeof(TKey).IsValueType && m_defaultComparer)
            return EqualityComparer<TKey>.Default.Equals(stored, key);
        if (!typeof(TKey).IsValueType && m_ordinalStrings)
            return string.Equals(Unsafe.As<string>(stored), Unsafe.As<string>(key));
        return comparer.Equals(stored, key);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int BucketOf(int hashCode, int bucketCount)
    {
        // With 11 buckets and hash 25, the wrapped product keeps only the fraction of 25 / 11,
        // which is 3/11 scaled to 64 bits; multiplying its upper half by 11 and shifting gives
        // bucket 3. This holds only if m_fastModMultiplier was computed for this same bucketCount.
        if (Environment.Is64BitProcess)
        {
            // Lemire's division-free modulo; the same result as hashCode % bucketCount.
            ulong lowbits = m_fastModMultiplier * (uint)hashCode;
            return (int)(((((lowbits >> 32) + 1) * (uint)bucketCount)) >> 32);
        }
        return hashCode % bucketCount;
    }

    /// <summary>
    /// Gives 2^64 / divisor rounded up; starting from ulong.MaxValue and adding 1 avoids 2^64
    /// itself, which does not fit.
    /// </summary>
    private static ulong FastModMultiplier(int divisor) => ulong.MaxValue / (uint)divisor + 1;

    /// <summary>
    /// Returns the slot of the key, or -1 when it is missing or no arrays exist yet. The slot stays
    /// the key's own through a Resize, until the key is removed or the map cleared.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindEntry(TKey key)
    {
        if (key == null)
            throw new ArgumentNullException(nameof(key));
        var buckets = this.buckets;
        if (buckets == null)
            return -1;

        var entries = this.entries!;
        if (typeof(TKey).IsValueType && m_defaultComparer)
        {
            // Its own loop, so that hashing and comparing are direct calls the JIT can inline.
            int hash = EqualityComparer<TKey>.Default.GetHashCode(key) & 0x7FFFFFFF;
            // The unsigned comparison does two jobs: the end mark -1 becomes 4294967295 and stops
            // the loop, and the index is proven to lie within the array.
            for (int i = buckets[BucketOf(hash, buckets.Length)]; (uint)i < (uint)entries.Length; i = entries[i].next)
            {
                if (entries[i].hashCode == hash && EqualityComparer<TKey>.Default.Equals(entries[i].key, key))
                    return i;
            }
            return -1;
        }

        if (!typeof(TKey).IsValueType && m_ordinalStrings)
        {
            var text = Unsafe.As<string>(key);
            int hash = OrdinalStringHash.Of(text) & 0x7FFFFFFF;
            for (int i = buckets[BucketOf(hash, buckets.Length)]; (uint)i < (uint)entries.Length; i = entries[i].next)
            {
                if (entries[i].hashCode == hash && string.Equals(Unsafe.As<string>(entries[i].key), text))
                    return i;
            }
            return -1;
        }

        // Reached by keys with a custom comparer, by reference types other than strings, and by
        // strings once m_ordinalStrings is off.
        var keyComparer = comparer;
        int hashCode = keyComparer.GetHashCode(key) & 0x7FFFFFFF;
        for (int i = buckets[BucketOf(hashCode, buckets.Length)]; (uint)i < (uint)entries.Length; i = entries[i].next)
        {
            if (entries[i].hashCode == hashCode && keyComparer.Equals(entries[i].key, key))
                return i;
        }
        return -1;
    }

    private void Insert(TKey key, TValue value)
    {
        if (key == null)
            throw new ArgumentNullException(nameof(key));
        // The smallest size, 3, is allocated here for a map made with capacity 0.
        if (buckets == null)
            Initialize(0);

        var entries = this.entries!;
        int hashCode = Hash(key);
        int targetBucket = BucketOf(hashCode, buckets!.Length);
        int collisions = 0;
        for (int i = buckets[targetBucket]; i >= 0; i = entries[i].next)
        {
            if (entries[i].hashCode == hashCode && KeysEqual(entries[i].key, key))
            {
                // The entry keeps its slot and its first key object; under a comparer that ignores
                // case, the first spelling stays.
                entries[i].value = value;
                version++;
                return;
            }
            collisions++;
        }

        int index;
        // Taking freed slots first means the arrays grow only when every slot holds a live key.
        if (freeCount > 0)
        {
            index = freeList;
            freeList = entries[index].next;
            freeCount--;
        }
        else
        {
            if (count == entries.Length)
            {
                // Both arrays are replaced, so the local must be read again and the bucket
                // computed anew: hash 25 sits in bucket 3 of 11 but in bucket 8 of 17. The hash
                // code itself stays valid.
                Resize();
                entries = this.entries!;
                targetBucket = BucketOf(hashCode, buckets.Length);
            }
            index = count;
            count++;
        }

        ref var entry = ref entries[index];
        entry.hashCode = hashCode;
        // The new entry becomes the head of its chain, so it must take over the old head before
        // the bucket is overwritten.
        entry.next = buckets[targetBucket];
        entry.key = key;
        entry.value = value;
        buckets[targetBucket] = index;
        version++;

        // collisions is the number of entries the new key was compared with in its chain. The flag
        // must go off before Rehash, which calls Hash for the new codes, and the new entry is
        // already linked, so it is hashed again with the others. The array size stays the same.
        if (!typeof(TKey).IsValueType && m_ordinalStrings && collisions > OrdinalStringHash.CollisionThreshold)
        {
            m_ordinalStrings = false;
            Rehash(entries.Length, newHashCodes: true);
        }
    }

    /// <summary>
    /// Runs when no slot is free, so count equals the array length. ExpandPrime adds 3 to 5 and
    /// rounds up to a prime: 3 slots become 7, then 11, then 17.
    /// </summary>
    private void Resize() => Rehash(HashHelpers.ExpandPrime(count), newHashCodes: false);

    /// <summary>
    /// Moves the entries into new arrays of <paramref name="newSize"/> at the same indices (maps that share the old
    /// arrays keep them as they were) and chains them anew, optionally hashing every key again.
    /// </summary>
    private void Rehash(int newSize, bool newHashCodes)
    {
        var newBuckets = new int[newSize];
        Array.Fill(newBuckets, -1);
        var newEntries = new Entry[newSize];
        Array.Copy(entries!, newEntries, count);
        // BucketOf reads this field, so it must match newSize before the loop starts.
        m_fastModMultiplier = FastModMultiplier(newSize);

        for (int i = 0; i < count; i++)
        {
            // Freed slots were copied with their mark and their links, so the free list remains
            // valid in the new array; chaining them here would break it.
            if (newEntries[i].hashCode >= 0)
            {
                if (newHashCodes)
                    newEntries[i].hashCode = Hash(newEntries[i].key);
                int bucket = BucketOf(newEntries[i].hashCode, newSize);
                newEntries[i].next = newBuckets[bucket];
                newBuckets[bucket] = i;
            }
        }
        buckets = newBuckets;
        entries = newEntries;
    }

    /// <summary>
    /// An index equal to the array length passes only if nothing has to be copied. With length 5,
    /// index 3 and 3 items needed, 2 places remain and the call throws before anything is written.
    /// </summary>
    internal static void CheckCopyTarget(Array? array, int index, int needed)
    {
        if (array == null)
            throw new ArgumentNullException(null, "ArgumentNullException ExceptionArgument.array");
        if (index < 0 || index > array.Length)
            throw new ArgumentOutOfRangeException(null, "ArgumentOutOfRangeException ExceptionArgument.index, ExceptionResource.ArgumentOutOfRange_NeedNonNegNum");
        if (array.Length - index < needed)
            throw new ArgumentException("ArgumentException ExceptionResource.Arg_ArrayPlusOffTooSmall");
    }

    /// <summary>
    /// Null passes here, and CheckCopyTarget then reports it.
    /// </summary>
    internal static void CheckPlainArray(Array? array)
    {
        if (array != null && (array.Rank != 1 || array.GetLowerBound(0) != 0))
            throw new ArgumentException("Only a one-dimensional array starting at 0 can be copied into.", nameof(array));
    }

    private void CopyPairsTo(KeyValuePair<TKey, TValue>[] array, int index)
    {
        CheckCopyTarget(array, index, Count);
        var entries = this.entries;
        for (int i = 0; i < count; i++)
        {
            if (entries![i].hashCode >= 0)
                array[index++] = new KeyValuePair<TKey, TValue>(entries[i].key, entries[i].value);
        }
    }

    private static TKey KeyFromObject(object key)
    {
        if (key == null)
            throw new ArgumentNullException(nameof(key));
        if (key is not TKey typed)
            throw new ArgumentException($"The key is not of type {typeof(TKey)}.", nameof(key));
        return typed;
    }

    /// <summary>
    /// Null is not matched by the type test, so it is accepted separately where TValue can hold it:
    /// for string or int? it becomes null, for int it throws.
    /// </summary>
    private static TValue ValueFromObject(object? value)
    {
        if (value is TValue typed)
            return typed;
        if (value == null && default(TValue) == null)
            return default!;
        throw new ArgumentException($"The value is not of type {typeof(TValue)}.", nameof(value));
    }

    // Generic and non-generic interface forms.

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    /// <summary>
    /// The ! only quiets the compiler: a missing key still gives the default value.
    /// </summary>
    TValue IReadOnlyDictionary<TKey, TValue>.this[TKey key] => this[key]!;

    TValue IDictionary<TKey, TValue>.this[TKey key]
    {
        get => this[key]!;
        set => Insert(key, value);
    }

    bool ICollection<KeyValuePair<TKey, TValue>>.IsReadOnly => false;

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Insert(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item)
    {
        int i = FindEntry(item.Key);
        return i >= 0 && EqualityComparer<TValue>.Default.Equals(entries![i].value, item.Value);
    }

    /// <summary>
    /// Removes the key only if its stored value also equals the given one, so a pair with an
    /// outdated value leaves the map unchanged.
    /// </summary>
    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item)
    {
        int i = FindEntry(item.Key);
        return i >= 0 && EqualityComparer<TValue>.Default.Equals(entries![i].value, item.Value) && Remove(item.Key);
    }

    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int index) => CopyPairsTo(array, index);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => new Enumerator(this, false);

    IEnumerator IEnumerable.GetEnumerator() => new Enumerator(this, false);

    IDictionaryEnumerator IDictionary.GetEnumerator() => new Enumerator(this, true);

    bool IDictionary.IsFixedSize => false;

    bool IDictionary.IsReadOnly => false;

    ICollection IDictionary.Keys => Keys;

    ICollection IDictionary.Values => Values;

    /// <summary>
    /// Reading a missing key, or one of another type, gives null and not default(TValue): with int
    /// values the result is null, not 0. Writing is stricter and throws for a key or value of the
    /// wrong type.
    /// </summary>
    object? IDictionary.this[object key]
    {
        get
        {
            if (key is TKey typed)
            {
                int i = FindEntry(typed);
                if (i >= 0)
                    return entries![i].value;
            }
            else if (key == null)
            {
                throw new ArgumentNullException(nameof(key));
            }
            return null;
        }
        set => Insert(KeyFromObject(key), ValueFromObject(value));
    }

    void IDictionary.Add(object key, object? value) => Insert(KeyFromObject(key), ValueFromObject(value));

    bool IDictionary.Contains(object key) => key is TKey typed ? ContainsKey(typed) : key == null ? throw new ArgumentNullException(nameof(key)) : false;

    /// <summary>
    /// A key of another type cannot be in the map, so it is ignored and only null throws.
    /// </summary>
    void IDictionary.Remove(object key)
    {
        if (key is TKey typed)
            Remove(typed);
        else if (key == null)
            throw new ArgumentNullException(nameof(key));
    }

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => this;

    /// <summary>
    /// An array of pairs takes the typed path without boxing. Other arrays are filled through
    /// SetValue, whose InvalidCastException for an unsuitable element type becomes an
    /// ArgumentException; an empty map stores nothing, so it does not notice the type.
    /// </summary>
    void ICollection.CopyTo(Array array, int index)
    {
        CheckPlainArray(array);
        if (array is KeyValuePair<TKey, TValue>[] pairs)
        {
            CopyPairsTo(pairs, index);
            return;
        }
        CheckCopyTarget(array, index, Count);
        var entries = this.entries;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (entries![i].hashCode < 0)
                    continue;
                // An object[] falls in the second case and receives boxed key-value pairs.
                object item = array is DictionaryEntry[]
                    ? new DictionaryEntry(entries[i].key, entries[i].value)
                    : new KeyValuePair<TKey, TValue>(entries[i].key, entries[i].value);
                array.SetValue(item, index++);
            }
        }
        catch (InvalidCastException)
        {
            throw new ArgumentException("The array cannot hold the dictionary's pairs.", nameof(array));
        }
    }

    /// <summary>Walks the used slots in slot order; changes made meanwhile are not detected.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>, IDictionaryEnumerator
    {
        /// <summary>
        /// The map is held by reference, so MoveNext sees its current count and arrays, while the
        /// position lives in this struct and is duplicated when the struct is copied.
        /// </summary>
        private readonly OptimizeDictionary<TKey, TValue> m_dictionary;
        private readonly bool m_asDictionaryEntry;
        private int m_index;
        private KeyValuePair<TKey, TValue> m_current;

        internal Enumerator(OptimizeDictionary<TKey, TValue> dictionary, bool asDictionaryEntry)
        {
            m_dictionary = dictionary;
            m_asDictionaryEntry = asDictionaryEntry;
            m_index = 0;
            m_current = default;
        }

        public readonly KeyValuePair<TKey, TValue> Current => m_current;

        public bool MoveNext()
        {
            var dictionary = m_dictionary;
            while ((uint)m_index < (uint)dictionary.count)
            {
                // The index moves on before the test, so freed slots are skipped and the next call
                // starts after the returned one.
                ref var entry = ref dictionary.entries![m_index++];
                if (entry.hashCode >= 0)
                {
                    m_current = new KeyValuePair<TKey, TValue>(entry.key, entry.value);
                    return true;
                }
            }
            // Parks the index past the last slot, so further calls on an unchanged map return
            // false until Reset.
            m_index = dictionary.count + 1;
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

        /// <summary>
        /// The flag matters only here: enumeration through IDictionary yields DictionaryEntry
        /// objects, the other forms key-value pairs.
        /// </summary>
        readonly object? IEnumerator.Current => m_asDictionaryEntry
            ? new DictionaryEntry(m_current.Key, m_current.Value)
            : m_current;

        readonly DictionaryEntry IDictionaryEnumerator.Entry => new(m_current.Key, m_current.Value);

        readonly object IDictionaryEnumerator.Key => m_current.Key;

        readonly object? IDictionaryEnumerator.Value => m_current.Value;
    }
}
