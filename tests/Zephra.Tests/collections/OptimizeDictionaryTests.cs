/*
 * Pins down the map's exact behaviour with small hand-made cases: table sizes, slot order and
 * reuse, version counting, argument errors, copying, enumeration and the framework's collection
 * interfaces. Most cases build a map, change it and compare the Order string, which shows the used
 * slots from first to last and so reveals where a key was placed. Count is the number of keys
 * present, while InnerCount also includes freed slots that lie among the used ones. Entries
 * exposes the table itself, whose length is its capacity and whose identity shows whether two maps
 * share it.
 */
using System.Collections;
using ZephraEngine;

namespace Zephra.Tests.collections;

public class OptimizeDictionaryTests
{
    /// <summary>
    /// Inserts the keys 0 to keys - 1 and returns the distinct table lengths seen after the
    /// insertions, in order. The map needs to have arrays after the first insertion, because
    /// Entries is read right away.
    /// </summary>
    private static List<int> SizesWhileInserting(OptimizeDictionary<int, int> map, int keys)
    {
        var sizes = new List<int>();
        for (int k = 0; k < keys; k++)
        {
            map[k] = k;
            int size = map.Entries!.Length;
            // A length is recorded when it differs from the last one, so the list begins with the
            // size after the first key and gains one item per growth.
            if (sizes.Count == 0 || sizes[^1] != size)
                sizes.Add(size);
        }
        return sizes;
    }

    /// <summary>
    /// Enumeration follows slot order, so the string shows positions as well as contents:
    /// "a=1,b=20" means a sits in a lower slot than b.
    /// </summary>
    private static string Order(OptimizeDictionary<string, int> map)
        => string.Join(",", map.Select(p => $"{p.Key}={p.Value}"));

    [Fact]
    public void GrowsInSmallStepsFromThreeSlots()
    {
        var map = new OptimizeDictionary<int, int>(0);
        Assert.Null(map.Entries);

        // The last size equals the number of keys: 131 keys fit into 131 slots, so the table fills
        // completely before it grows.
        Assert.Equal(new[] { 3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131 }, SizesWhileInserting(map, 131));
    }

    [Fact]
    public void DefaultMapHasElevenSlotsAndGrowsToSeventeen()
    {
        var map = new OptimizeDictionary<int, int>();
        Assert.Equal(11, map.Entries!.Length);

        // With 20 keys the table has to pass 11 and 17 and ends at 23. The first size is 11
        // because the default constructor allocates at once, unlike capacity 0.
        Assert.Equal(new[] { 11, 17, 23 }, SizesWhileInserting(map, 20));
    }

    [Fact]
    public void GrowthKeepsEveryKeyAndTheInsertionOrder()
    {
        var map = new OptimizeDictionary<int, string>(0);
        // 7919 shares no factor with 1000, so the 500 keys are distinct but scattered: 0, 919, 838
        // and so on. Sorted keys could hide a mix-up between key order and insertion order.
        var keys = Enumerable.Range(0, 500).Select(i => i * 7919 % 1000).ToArray();
        foreach (var k in keys)
            map.Add(k, "v" + k);

        // Nothing was removed, so slot order equals insertion order, and it has to survive each
        // time the table is copied to a larger one.
        Assert.Equal(keys, map.Keys);
        Assert.All(keys, k => Assert.Equal("v" + k, map[k]));
    }

    [Fact]
    public void AddOfAnExistingKeyReplacesItsValue()
    {
        var map = new OptimizeDictionary<string, int>();
        map.Add("a", 1);
        map.Add("a", 2);
        map["a"] = 3;

        // InnerCount is checked too, since a replacement that took a second slot would show up
        // there.
        Assert.Equal((1, 1), (map.Count, map.InnerCount));
        Assert.Equal(3, map["a"]);
    }

    [Fact]
    public void MissingKeysReadAsTheDefaultValue()
    {
        var map = new OptimizeDictionary<string, string>(0);
        // This first read runs while Entries is still null; the read of "b" below covers a table
        // that exists but lacks the key.
        Assert.Null(map["nothing"]);
        map["a"] = "x";

        Assert.Null(map["b"]);
        Assert.False(map.TryGetValue("b", out var value));
        Assert.Null(value);
        Assert.False(map.ContainsKey("b"));
        Assert.True(map.TryGetValue("a", out value));
        Assert.Equal("x", value);
    }

    [Fact]
    public void FreedSlotsAreReusedLastFreedFirst()
    {
        var map = new OptimizeDictionary<string, int>();
        foreach (var (k, i) in new[] { "a", "b", "c", "d" }.Select((k, i) => (k, i)))
            map.Add(k, i);
        // Slots are a=0, b=1, c=2, d=3. Freeing 1 and then 3 means that x takes 3, y takes 1, and
        // z, with no freed slot left, takes the unused slot 4.
        map.Remove("b");
        map.Remove("d");

        map.Add("x", 10);
        Assert.Equal("a=0,c=2,x=10", Order(map));
        map.Add("y", 11);
        Assert.Equal("a=0,y=11,c=2,x=10", Order(map));
        map.Add("z", 12);
        Assert.Equal("a=0,y=11,c=2,x=10,z=12", Order(map));
        Assert.Equal(5, map.InnerCount);
    }

    [Fact]
    public void RemovedKeyIsGoneAndCanComeBack()
    {
        var map = new OptimizeDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        Assert.True(map.Remove("b"));
        Assert.False(map.Remove("b"));
        Assert.False(map.ContainsKey("b"));
        Assert.Equal(2, map.Count);
        // Removing b from the middle leaves its slot inside the used range, so InnerCount stays at
        // 3 while Count drops to 2.
        Assert.Equal(3, map.InnerCount);

        map["b"] = 20;
        Assert.Equal("a=1,b=20,c=3", Order(map));
        Assert.Equal(3, map.InnerCount);
    }

    [Fact]
    public void RemovingFromTheMiddleOfAChainKeepsTheRestReachable()
    {
        // Every key in one bucket: removal has to relink the chain.
        var map = new OptimizeDictionary<int, int>(0, new OneBucketComparer());
        for (int k = 0; k < 10; k++)
            map[k] = k * 10;

        // The keys went in from 0 to 9, so 5 lies inside the chain while 9 and 0 are its two ends;
        // relinking is tested at each position, whichever end new keys are linked to.
        Assert.True(map.Remove(5));
        Assert.True(map.Remove(9));
        Assert.True(map.Remove(0));

        Assert.All(new[] { 1, 2, 3, 4, 6, 7, 8 }, k => Assert.Equal(k * 10, map[k]));
        Assert.All(new[] { 0, 5, 9 }, k => Assert.False(map.ContainsKey(k)));
    }

    [Fact]
    public void VersionCountsChangesOnly()
    {
        var map = new OptimizeDictionary<string, int>(0);
        int v0 = map.Version;

        // Clearing a map that has never held a key changes nothing, so the version stays.
        map.Clear();
        Assert.Equal(v0, map.Version);

        map["a"] = 1;
        map["a"] = 2;
        // Both the insertion and the replacement of the value count as changes.
        Assert.Equal(v0 + 2, map.Version);
        Assert.False(map.Remove("missing"));
        Assert.Equal(v0 + 2, map.Version);
        map.Remove("a");
        Assert.Equal(v0 + 3, map.Version);
        // Count is already 0 here, yet this Clear raises the version, unlike the one on the unused
        // map above.
        map.Clear();
        Assert.Equal(v0 + 4, map.Version);
    }

    [Fact]
    public void ClearEmptiesTheSlotsAndStartsOver()
    {
        var map = new OptimizeDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        // Leaves a freed slot behind, so that Clear has to drop the record of freed slots as well
        // as the keys.
        map.Remove("a");

        map.Clear();

        Assert.Equal((0, 0), (map.Count, map.InnerCount));
        Assert.Empty(map);
        Assert.False(map.ContainsKey("b"));
        map["z"] = 9;
        map["y"] = 8;
        // z and y sit in insertion order from the first slot, as in a new map.
        Assert.Equal("z=9,y=8", Order(map));
    }

    [Fact]
    public void ContainsValueLooksAtUsedSlotsOnly()
    {
        var map = new OptimizeDictionary<string, string?> { ["a"] = "x", ["b"] = null, ["c"] = "y" };

        Assert.True(map.ContainsValue("y"));
        Assert.True(map.ContainsValue(null));
        Assert.False(map.ContainsValue("z"));

        // Removes the one key whose value is null, so a null found afterwards could come only from
        // a slot that is not in use.
        map.Remove("b");
        // The freed slot holds no value, but it is not a used slot.
        Assert.False(map.ContainsValue(null));
    }

    [Fact]
    public void AbsentKeysAndDictionariesAreArgumentErrors()
    {
        var map = new OptimizeDictionary<string, int> { ["a"] = 1 };
        string key = null!;

        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map[key]).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map[key] = 1).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map.Add(key, 1)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map.ContainsKey(key)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map.TryGetValue(key, out _)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map.Remove(key)).ParamName);

        // ThrowsAny also accepts types derived from ArgumentException, whereas Throws demands the
        // exact type.
        Assert.Equal("capacity", Assert.ThrowsAny<ArgumentException>(() => new OptimizeDictionary<string, int>(-1)).ParamName);
        // The cast selects the constructor that takes another map; the next line selects the one
        // for any IDictionary, where the second null is the comparer.
        Assert.Equal("dictionary", Assert.Throws<ArgumentNullException>(() => new OptimizeDictionary<string, int>((OptimizeDictionary<string, int>)null!)).ParamName);
        Assert.Equal("dictionary", Assert.Throws<ArgumentNullException>(() => new OptimizeDictionary<string, int>((IDictionary<string, int>)null!, null)).ParamName);
        Assert.Equal("dictionary", Assert.Throws<ArgumentNullException>(() => map.CopyInternalData(null!)).ParamName);
    }

    [Fact]
    public void CopyConstructorCopiesSlotForSlot()
    {
        var source = new OptimizeDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        source.Remove("b");

        var copy = new OptimizeDictionary<string, int>(source);

        // Version and InnerCount match because the copy takes over the layout, hole included;
        // adding a and c afresh would give an InnerCount of 2.
        Assert.Equal(source.Version, copy.Version);
        Assert.Equal(source.InnerCount, copy.InnerCount);
        Assert.NotSame(source.Entries, copy.Entries);
        copy["x"] = 9; // takes b's freed slot in the copy only
        Assert.Equal("a=1,x=9,c=3", Order(copy));
        Assert.Equal("a=1,c=3", Order(source));
        Assert.False(source.ContainsKey("x"));
    }

    [Fact]
    public void CopyConstructorOfAMapWithoutArraysStaysEmpty()
    {
        var copy = new OptimizeDictionary<string, int>(new OptimizeDictionary<string, int>(0));

        Assert.Null(copy.Entries);
        copy["a"] = 1;
        // The copy allocates on its first insertion and gets 3 slots, like a map made with
        // capacity 0.
        Assert.Equal(3, copy.Entries!.Length);
    }

    [Fact]
    public void ConstructorFromAnyDictionaryAddsItsPairsWithTheComparer()
    {
        var source = new Dictionary<string, int> { ["One"] = 1, ["Two"] = 2 };

        var map = new OptimizeDictionary<string, int>(source, StringComparer.OrdinalIgnoreCase);

        Assert.Equal(2, map.Count);
        // Two pairs lead to the smallest table, 3 slots, not to the 11 of the default constructor.
        Assert.Equal(3, map.Entries!.Length);
        Assert.Equal(2, map["TWO"]);
        Assert.Same(StringComparer.OrdinalIgnoreCase, map.Comparer);
    }

    [Fact]
    public void CopyInternalDataSharesTheArrays()
    {
        var source = new OptimizeDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var view = new OptimizeDictionary<string, int>(0);

        // The view starts without arrays and takes over those of the source, in contrast to the
        // copy constructor, which makes its own.
        view.CopyInternalData(source);

        Assert.Same(source.Entries, view.Entries);
        Assert.Equal(source.Version, view.Version);
        Assert.Equal(2, view["b"]);
        source["b"] = 20; // replacing a value touches the shared entry
        Assert.Equal(20, view["b"]);
    }

    [Fact]
    public void EnumeratorEndsPastTheLastSlotWithNoCurrentItemAndResets()
    {
        var map = new OptimizeDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var e = map.GetEnumerator();

        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.Equal(new KeyValuePair<string, int>("b", 2), e.Current);
        Assert.False(e.MoveNext());
        // Past the end Current is reset to the default pair; it does not keep showing b.
        Assert.Equal(default, e.Current);
        Assert.False(e.MoveNext());

        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal("a", e.Current.Key);
    }

    [Fact]
    public void RemovingWhileEnumeratingIsNotDetectedAndSkipsTheFreedSlots()
    {
        var map = new OptimizeDictionary<int, int>();
        for (int k = 0; k < 6; k++)
            map[k] = k;

        var seen = new List<int>();
        foreach (var pair in map)
        {
            seen.Add(pair.Key);
            if (pair.Key == 1)
            {
                // Keys 2 and 4 sit in slots the loop has not reached yet, so they are freed before
                // their turn and passed over. Six keys fit into the 11 default slots, so the table
                // is not replaced during the loop.
                map.Remove(2);
                map.Remove(4);
            }
        }

        Assert.Equal(new[] { 0, 1, 3, 5 }, seen);
    }

    [Fact]
    public void NonGenericViewsYieldDictionaryEntriesOrPairs()
    {
        var map = new OptimizeDictionary<string, int> { ["a"] = 1 };

        // The two non-generic enumerators differ in item type: IDictionary yields DictionaryEntry,
        // IEnumerable yields KeyValuePair.
        var entries = ((IDictionary)map).GetEnumerator();
        Assert.True(entries.MoveNext());
        Assert.Equal(new DictionaryEntry("a", 1), entries.Current);
        Assert.Equal("a", entries.Key);
        Assert.Equal(1, entries.Value);

        var pairs = ((IEnumerable)map).GetEnumerator();
        Assert.True(pairs.MoveNext());
        Assert.Equal(new KeyValuePair<string, int>("a", 1), pairs.Current);

        var dictionary = (IDictionary)map;
        dictionary["b"] = 2;
        Assert.Equal(2, dictionary["b"]);
        // The untyped indexer returns null for a missing key, where the typed one would return 0.
        Assert.Null(dictionary["missing"]);
        // A key of the wrong type cannot be present, so reading it gives null, but storing under
        // it is an error.
        Assert.Null(dictionary[42]);
        Assert.Throws<ArgumentException>(() => dictionary[42] = 1);
    }

    [Fact]
    public void DictionaryInterfaceAddsAndRemovesPairsByValue()
    {
        ICollection<KeyValuePair<string, int>> pairs = new OptimizeDictionary<string, int> { ["a"] = 1 };

        Assert.Contains(new KeyValuePair<string, int>("a", 1), pairs);
        Assert.DoesNotContain(new KeyValuePair<string, int>("a", 2), pairs);
        // A pair is removed only if its value matches too; with the wrong value, a stays in the
        // map for the next line to remove.
        Assert.False(pairs.Remove(new KeyValuePair<string, int>("a", 2)));
        Assert.True(pairs.Remove(new KeyValuePair<string, int>("a", 1)));
        Assert.Empty(pairs);
    }

    private sealed class OneBucketComparer : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x == y;

        /// <summary>
        /// Equal hashes put the keys into one bucket at any table size, and Equals alone tells them
        /// apart.
        /// </summary>
        public int GetHashCode(int obj) => 42;
    }
}
