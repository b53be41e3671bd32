/*
 * Checks two maps that take two keys in turn and differ in how they treat an unknown first key.
 * Reading one through the MultiKeyDictionary indexer stores an empty inner map under it, while
 * DoubleKeyMap answers Get and Pop with null.
 */
using Sound;
using ZephraEngine;

namespace Zephra.Tests.collections;

public class TwoLevelMapTests
{
    [Fact]
    public void MultiKeyReadOfAnUnknownKeyMakesAndKeepsAnEmptyInnerMap()
    {
        var map = new MultiKeyDictionary<string, int, string>();

        var inner = map["a"];

        Assert.Empty(inner);
        Assert.True(map.ContainsKey("a"));
        Assert.Same(inner, map["a"]);
    }

    [Fact]
    public void MultiKeyContainsBothKeys()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        map["a"][1] = "one";

        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));
        Assert.False(map.ContainsKey("b", 1));
        // Still false after the two-key check of "b" above, so that check doesn't create an inner
        // map the way the indexer does.
        Assert.False(map.ContainsKey("b"));
    }

    [Fact]
    public void DoubleKeyAddTwiceKeepsTheSecondValue()
    {
        var map = new DoubleKeyMap<string, int, string>();
        map.Add("a", 1, "first");
        map.Add("a", 1, "second");
        map.Add("a", 2, "other");

        Assert.Equal("second", map.Get("a", 1));
        Assert.Equal("other", map.Get("a", 2));
        Assert.Null(map.Get("a", 3));
        Assert.Null(map.Get("b", 1));
    }

    [Fact]
    public void PopThenTryClearKeyRemovesTheFirstKey()
    {
        var map = new DoubleKeyMap<string, int, string>();
        map.Add("a", 1, "one");

        map.TryClearKey("a");
        // The inner map still holds "one", so TryClearKey leaves it in place.
        Assert.True(map.HasInnerMap("a"));
        Assert.Equal("one", map.Pop("a", 1));
        Assert.Null(map.Pop("a", 1));
        // Pop took the last value but keeps the empty inner map; the TryClearKey that follows
        // removes it.
        Assert.True(map.HasInnerMap("a"));
        map.TryClearKey("a");
        Assert.False(map.HasInnerMap("a"));
        map.Add("a", 1, "again");

        Assert.Equal("again", map.Get("a", 1));
        Assert.Null(map.Pop("missing", 1));
    }
}
