using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using ZephraEngine;

namespace Zephra.Tests.collections;

/// <summary>Random operation sequences on the map against the framework's dictionary and a model of slot order.</summary>
public class OptimizeDictionaryPropertyTests
{
    // Each generated number is one operation: its low bits choose what, the next ones the key, the rest the value.
    private const int KeyRange = 48;

    [Property(MaxTest = 300)]
    public Property BehavesLikeADictionary()
        => Prop.ForAll(Operations(), ops => Run(ops, new OptimizeDictionary<int, int>(0), null));

    [Property(MaxTest = 300)]
    public Property BehavesLikeADictionaryWhenHashesCollide()
        => Prop.ForAll(Operations(), ops =>
        {
            var collide = new CollidingComparer();
            Run(ops, new OptimizeDictionary<int, int>(3, collide), collide);
        });

    // Up to 400 operations of full-range numbers; a failure shrinks by dropping one operation at a time.
    private static Arbitrary<int[]> Operations()
        => Arb.From(
            Gen.Choose(0, 400).SelectMany(n => Gen.Choose(0, int.MaxValue).ArrayOf(n)),
            ops => Enumerable.Range(0, ops.Length).Select(i => ops.Where((_, j) => j != i).ToArray()));

    private static void Run(int[] operations, OptimizeDictionary<int, int> map, IEqualityComparer<int>? comparer)
    {
        var expected = new Dictionary<int, int>(comparer);
        var slots = new SlotModel();

        foreach (var op in operations)
        {
            int key = (int)(((uint)op >> 6) % KeyRange);
            int value = op >> 12;
            switch (op & 63)
            {
                case 0:
                    map.Clear();
                    expected.Clear();
                    slots.Clear();
                    break;
                case < 16:
                    Assert.Equal(expected.Remove(key), map.Remove(key));
                    slots.Remove(key);
                    break;
                case < 28:
                    Assert.Equal(expected.TryGetValue(key, out var found) ? found : 0, map[key]);
                    Assert.Equal(expected.ContainsKey(key), map.ContainsKey(key));
                    break;
                default:
                    map.Add(key, value);
                    expected[key] = value;
                    slots.Add(key);
                    break;
            }
        }

        Assert.Equal(expected.Count, map.Count);
        Assert.Equal(slots.Order(), map.Keys);
        foreach (var pair in map)
            Assert.Equal(expected[pair.Key], pair.Value);
        for (int key = 0; key < KeyRange; key++)
        {
            Assert.Equal(expected.TryGetValue(key, out var value), map.TryGetValue(key, out var got));
            Assert.Equal(value, got);
        }
        if (map.Entries != null)
            Assert.True(HashHelpers.IsPrime(map.Entries.Length));
    }

    /// <summary>Where each key sits: a new key takes the most recently freed slot, else the next unused one.</summary>
    private sealed class SlotModel
    {
        private readonly List<int?> m_slots = new();
        private readonly Stack<int> m_free = new();

        public void Add(int key)
        {
            if (m_slots.Contains(key))
                return;
            if (m_free.Count > 0)
                m_slots[m_free.Pop()] = key;
            else
                m_slots.Add(key);
        }

        public void Remove(int key)
        {
            int slot = m_slots.IndexOf(key);
            if (slot < 0)
                return;
            m_slots[slot] = null;
            m_free.Push(slot);
        }

        public void Clear()
        {
            m_slots.Clear();
            m_free.Clear();
        }

        public IEnumerable<int> Order() => m_slots.Where(k => k.HasValue).Select(k => k!.Value);
    }

    private sealed class CollidingComparer : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x == y;

        public int GetHashCode(int obj) => obj % 3;
    }
}
