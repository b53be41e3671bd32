/*
 * Checks the key, value and enumerable views over a map: copying to arrays, ignored modifications,
 * enumeration and following later changes. Most cases start from ThreeWithAHole, whose freed
 * second slot shows whether a view skips unused slots and counts keys, not slots. The copy checks
 * share one table of bad targets, and both collections must answer it with the same exception
 * types and messages.
 */
using System.Collections;
using ZephraEngine;

namespace Zephra.Tests.collections;

public class OptimizeDictionaryViewsTests
{
    /// <summary>
    /// Thrown messages are compared in full with these texts, which consist of the exception type
    /// followed by the names of the argument and resource enum members.
    /// </summary>
    private const string NullArray = "ArgumentNullException ExceptionArgument.array";
    private const string BadIndex = "ArgumentOutOfRangeException ExceptionArgument.index, ExceptionResource.ArgumentOutOfRange_NeedNonNegNum";
    private const string TooSmall = "ArgumentException ExceptionResource.Arg_ArrayPlusOffTooSmall";

    // Slots a, (freed), c, d: three used slots.
    private static OptimizeDictionary<string, int> ThreeWithAHole()
    {
        var map = new OptimizeDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3, ["d"] = 4 };
        // Slot 1 is now free, so Count is 3 while InnerCount remains 4, and the next new key goes
        // between a and c.
        map.Remove("b");
        return map;
    }

    /// <summary>
    /// Array length, start index, exception type and message, for three keys to copy. Index 6 in an
    /// array of 5 is out of range, but index 5, equal to the length, passes that check and fails
    /// for lack of room. From index 3 there is room for 2, one too few.
    /// </summary>
    public static TheoryData<int?, int, Type, string> BadCopyTargets => new()
    {
        { null, 0, typeof(ArgumentNullException), NullArray },
        { 5, -1, typeof(ArgumentOutOfRangeException), BadIndex },
        { 5, 6, typeof(ArgumentOutOfRangeException), BadIndex },
        { 2, 0, typeof(ArgumentException), TooSmall },
        { 5, 3, typeof(ArgumentException), TooSmall },
        { 5, 5, typeof(ArgumentException), TooSmall },
    };

    [Theory]
    [MemberData(nameof(BadCopyTargets))]
    public void KeyCopyToRefusesBadTargets(int? length, int index, Type error, string message)
    {
        var keys = OptimizeDictionaryKeyCollection.Get(ThreeWithAHole());
        // A null length stands for a null array.
        var array = length is int n ? new string[n] : null;

        // Throws demands the exact type, so ArgumentNullException would not pass where
        // ArgumentException is expected.
        var thrown = Assert.Throws(error, () => keys.CopyTo(array!, index));
        Assert.Equal(message, thrown.Message);
    }

    [Theory]
    [MemberData(nameof(BadCopyTargets))]
    public void ValueCopyToRefusesBadTargets(int? length, int index, Type error, string message)
    {
        var values = OptimizeDictionaryValueCollection.Get(ThreeWithAHole());
        var array = length is int n ? new int[n] : null;

        var thrown = Assert.Throws(error, () => values.CopyTo(array!, index));
        Assert.Equal(message, thrown.Message);
    }

    [Fact]
    public void CopyToWritesUsedSlotsInOrderFromTheIndex()
    {
        var map = ThreeWithAHole();
        // Both arrays leave exactly three places after their start index (5 - 2 and 4 - 1), so a
        // check that counted the freed slot would refuse them.
        var keys = new string[5];
        var values = new int[4];

        map.Keys.CopyTo(keys, 2);
        map.Values.CopyTo(values, 1);
        var pairs = new KeyValuePair<string, int>[3];
        ((ICollection<KeyValuePair<string, int>>)map).CopyTo(pairs, 0);

        // Places before the start index keep their defaults, and the freed slot leaves no gap
        // between a and c.
        Assert.Equal(new[] { null, null, "a", "c", "d" }, keys);
        Assert.Equal(new[] { 0, 1, 3, 4 }, values);
        Assert.Equal(new[] { "a", "c", "d" }, pairs.Select(p => p.Key));
    }

    [Fact]
    public void NonGenericCopyToUsesTheSameChecks()
    {
        var map = ThreeWithAHole();
        // An object array takes keys of any type, so the untyped CopyTo is used without a string
        // array.
        var keys = new object[3];

        ((ICollection)map.Keys).CopyTo(keys, 0);

        Assert.Equal(new object[] { "a", "c", "d" }, keys);
        Assert.Equal(TooSmall, Assert.Throws<ArgumentException>(() => ((ICollection)map.Values).CopyTo(new object[2], 0)).Message);
        Assert.Equal(NullArray, Assert.Throws<ArgumentNullException>(() => ((ICollection)map).CopyTo(null!, 0)).Message);
    }

    [Fact]
    public void KeyAndValueCollectionsFollowTheMapAndIgnoreChanges()
    {
        var map = ThreeWithAHole();
        var keys = OptimizeDictionaryKeyCollection.Get(map);
        var values = OptimizeDictionaryValueCollection.Get(map);

        // Changes made through the collections are silently ignored: no exception is thrown,
        // Remove returns false, and the map keeps its three keys.
        keys.Add("z");
        values.Add(99);
        Assert.False(keys.Remove("a"));
        Assert.False(values.Remove(1));
        keys.Clear();
        values.Clear();

        Assert.True(keys.IsReadOnly);
        Assert.Equal(3, map.Count);
        Assert.Equal(new[] { "a", "c", "d" }, keys);
        Assert.Equal(new[] { 1, 3, 4 }, values);
        bool[] found = { keys.Contains("c"), keys.Contains("b"), values.Contains(4), values.Contains(2) };
        Assert.Equal(new[] { true, false, true, false }, found);

        // The collections were fetched before this insertion and still show it, so they read the
        // map when asked. The key e takes the slot b left, hence its place after a.
        map["e"] = 5;
        Assert.Equal(4, keys.Count);
        Assert.Equal(new[] { "a", "e", "c", "d" }, keys);
    }

    [Fact]
    public void CollectionsOfAnAbsentDictionaryAreArgumentErrors()
    {
        Assert.Equal("dictionary", Assert.Throws<ArgumentNullException>(() => OptimizeDictionaryKeyCollection.Get<string, int>(null!)).ParamName);
        Assert.Equal("dictionary", Assert.Throws<ArgumentNullException>(() => OptimizeDictionaryValueCollection.Get<string, int>(null!)).ParamName);
        Assert.Equal("dictionary", Assert.Throws<ArgumentNullException>(() => OptimizeDictionaryEnumeratorGen.GenEnumerator<string, int>(null!)).ParamName);
    }

    [Fact]
    public void CollectionEnumeratorsEndWithNoCurrentItemAndReset()
    {
        var keys = ThreeWithAHole().Keys.GetEnumerator();
        while (keys.MoveNext())
        {
        }
        // After the last key Current is the default, null for strings, and Reset brings the
        // enumerator back to the first slot.
        Assert.Null(keys.Current);
        keys.Reset();
        Assert.True(keys.MoveNext());
        Assert.Equal("a", keys.Current);
    }

    [Fact]
    public void EnumerableViewSharesTheMapsArrays()
    {
        var map = ThreeWithAHole();

        var view = OptimizeDictionaryEnumeratorGen.GenEnumerator(map);

        Assert.Equal(3, view.Count);
        Assert.Equal(new[] { "a=1", "c=3", "d=4" }, view.Select(p => $"{p.Key}={p.Value}"));
        // Replacing a value changes the shared entry in place, so the view made earlier returns
        // 30.
        map["c"] = 30;
        var e = view.GetEnumerator();
        // Two moves reach c, because the second one steps over the freed slot.
        e.MoveNext();
        e.MoveNext();
        Assert.Equal(30, e.Current.Value);
        // The untyped enumerator yields the same KeyValuePair items, boxed.
        IEnumerator boxed = ((IEnumerable)view).GetEnumerator();
        Assert.True(boxed.MoveNext());
        Assert.Equal(new KeyValuePair<string, int>("a", 1), boxed.Current);
    }
}
