using ZephraEngine;

namespace Zephra.Tests.collections;

/// <summary>
/// String keys with the default comparer hash through a fixed fast hash, and a set of keys that piles up in one
/// chain switches the map to the comparer's randomized hash without losing a key or its place.
/// </summary>
public class OptimizeDictionaryStringKeyTests
{
    // A prime of the table, so a map made for it never grows while the colliding keys go in.
    private const int Slots = 1103;
    private const int CollidingKeys = 150;

    private static int Randomized(string key) => EqualityComparer<string>.Default.GetHashCode(key) & 0x7FFFFFFF;

    /// <summary>The hash each key got in a map with the default comparer (read from its entries).</summary>
    private static Dictionary<string, int> FastHashes(IEnumerable<string> keys)
    {
        var probe = new OptimizeDictionary<string, int>(0);
        foreach (var key in keys)
            probe[key] = 0;
        var hashes = new Dictionary<string, int>();
        for (int i = 0; i < probe.InnerCount; i++)
            hashes[probe.Entries![i].key] = probe.Entries[i].hashCode;
        return hashes;
    }

    /// <summary>Keys that all fall into one bucket of a map with <see cref="Slots"/> slots under the fast hash.</summary>
    private static string[] KeysOfOneBucket()
    {
        var hashes = FastHashes(Enumerable.Range(0, 400_000).Select(i => "collide/" + i));
        var keys = hashes.Where(h => h.Value % Slots == 7).Select(h => h.Key).Take(CollidingKeys).ToArray();
        Assert.Equal(CollidingKeys, keys.Length);
        return keys;
    }

    private static int LongestChain(OptimizeDictionary<string, int> map)
    {
        var entries = map.Entries!;
        return Enumerable.Range(0, map.InnerCount)
            .Where(i => entries[i].hashCode >= 0)
            .GroupBy(i => entries[i].hashCode % entries.Length)
            .Max(g => g.Count());
    }

    public static TheoryData<string, IEqualityComparer<string>?, bool> Comparers => new()
    {
        { "none given", null, true },
        { "the default", EqualityComparer<string>.Default, true },
        { "ordinal", StringComparer.Ordinal, true },
        { "ordinal ignoring case", StringComparer.OrdinalIgnoreCase, false },
    };

    [Theory]
    [MemberData(nameof(Comparers))]
    public void DefaultAndOrdinalComparersHashThroughTheFixedHashOthersThroughTheComparer(string name, IEqualityComparer<string>? comparer, bool fast)
    {
        var keys = Enumerable.Range(0, 64).Select(i => "Key" + i).ToArray();
        var map = new OptimizeDictionary<string, int>(0, comparer);
        foreach (var key in keys)
            map[key] = key.Length;

        var given = comparer ?? EqualityComparer<string>.Default;
        Assert.Same(given, map.Comparer);
        var entries = map.Entries!;
        int randomized = Enumerable.Range(0, map.InnerCount).Count(i => entries[i].hashCode == (given.GetHashCode(entries[i].key) & 0x7FFFFFFF));
        Assert.True(randomized == (fast ? 0 : keys.Length), $"{name}: {randomized} of {keys.Length} keys hashed by the comparer");
        Assert.All(keys, k => Assert.Equal(k.Length, map[new string(k.AsSpan())]));
        Assert.Equal(!fast, map.ContainsKey("key0"));
    }

    [Fact]
    public void KeysOfEveryShortLengthAreFoundAndTheirNearNeighboursAreNot()
    {
        // Lengths 0 to 20 cover the one-character, the four-byte and the eight-byte word paths, even and odd.
        var keys = Enumerable.Range(0, 21).Select(n => new string('x', n)).Concat(["\0", "\0\0", "a\0", "\0a", "\uD83D\uDE00"]).ToArray();
        var map = new OptimizeDictionary<string, int>(0);
        for (int i = 0; i < keys.Length; i++)
            map[keys[i]] = i;

        Assert.Equal(keys.Length, map.Count);
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i, map[new string(keys[i].AsSpan())]);
            Assert.False(map.ContainsKey(keys[i] + "y"));
            if (keys[i].Length > 0)
                Assert.False(map.ContainsKey("y" + keys[i][1..]));
        }
    }

    [Fact]
    public void KeysThatPileUpInOneChainSwitchTheMapToTheRandomizedHash()
    {
        var keys = KeysOfOneBucket();
        var fast = FastHashes(keys);
        var map = new OptimizeDictionary<string, int>(Slots);

        // One walk past the threshold is what switches: up to 101 keys in the chain nothing changes.
        for (int i = 0; i <= 100; i++)
            map[keys[i]] = i;
        Assert.Equal(101, LongestChain(map));
        Assert.All(keys.Take(101), k => Assert.Equal(fast[k], map.Entries![Array.FindIndex(map.Entries, e => e.key == k)].hashCode));
        var sharer = new OptimizeDictionary<string, int>(0);
        sharer.CopyInternalData(map);

        for (int i = 101; i < keys.Length; i++)
            map[keys[i]] = i;

        Assert.Equal(keys.Length, map.Count);
        Assert.Equal(Slots, map.Entries!.Length);
        Assert.Equal(keys, map.Keys);
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i, map[new string(keys[i].AsSpan())]);
            Assert.Equal(Randomized(keys[i]), map.Entries[i].hashCode);
        }
        Assert.True(LongestChain(map) < 10, $"the longest chain still has {LongestChain(map)} keys");

        // A map that shared the old arrays keeps them as they were, and still finds its keys.
        Assert.NotSame(sharer.Entries, map.Entries);
        Assert.Equal(101, sharer.Count);
        Assert.All(keys.Take(101), k => Assert.True(sharer.ContainsKey(k)));
        Assert.Equal(Enumerable.Range(0, 101), sharer.Select(p => p.Value));
    }

    [Fact]
    public void AfterTheSwitchTheMapKeepsWorkingAndCopiesHashAsItDoes()
    {
        var keys = KeysOfOneBucket();
        var map = new OptimizeDictionary<string, int>(Slots);
        foreach (var key in keys)
            map[key] = 1;

        Assert.True(map.Remove(keys[3]));
        map["late"] = 2;
        map[keys[5]] = 5;
        var copy = new OptimizeDictionary<string, int>(map);
        var copyOfAFastMap = new OptimizeDictionary<string, int>(new OptimizeDictionary<string, int> { ["a"] = 1 });

        Assert.Equal(Randomized("late"), map.Entries![3].hashCode);
        foreach (var m in new[] { map, copy })
        {
            Assert.Equal(keys.Length, m.Count);
            Assert.False(m.ContainsKey(keys[3]));
            Assert.Equal(2, m["late"]);
            Assert.Equal(5, m[keys[5]]);
            Assert.All(keys.Where((_, i) => i != 3 && i != 5), k => Assert.Equal(1, m[k]));
        }
        Assert.Equal(1, copyOfAFastMap["a"]);
    }
}
