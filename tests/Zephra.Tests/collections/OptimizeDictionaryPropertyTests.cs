/*
 * Feeds the same generated operations to the map and to two reference models, and fails at the
 * first disagreement. The four properties differ in key type, comparer and starting capacity, and
 * pass their map to Run. Run decodes a number into an operation and applies it to the map, to a
 * framework Dictionary that predicts results and contents, and to SlotModel, which predicts
 * positions. It then compares the final state. The map and both models need equivalent comparers,
 * otherwise two keys could merge in one and stay apart in another.
 */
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

    /// <summary>
    /// The map is built inside the lambda, so a generated or shrunk sequence starts from an empty
    /// one; keys carried over from an earlier run would break the comparison.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property BehavesLikeADictionary()
        => Prop.ForAll(Operations(), ops => Run(ops, new OptimizeDictionary<int, int>(0), null, k => k));

    [Property(MaxTest = 300)]
    public Property BehavesLikeADictionaryWithStringKeys()
        => Prop.ForAll(Operations(), ops => Run(ops, new OptimizeDictionary<string, int>(0), null, StringKey));

    [Property(MaxTest = 100)]
    public Property BehavesLikeADictionaryWithAnOrdinalIgnoringCase()
        => Prop.ForAll(Operations(), ops => Run(ops, new OptimizeDictionary<string, int>(0, StringComparer.OrdinalIgnoreCase), StringComparer.OrdinalIgnoreCase, StringKey));

    [Property(MaxTest = 300)]
    public Property BehavesLikeADictionaryWhenHashesCollide()
        => Prop.ForAll(Operations(), ops =>
        {
            // Hashes are 0, 1 or 2 here, so up to 48 keys share three chains however far the table
            // grows from its 3 slots.
            var collide = new CollidingComparer();
            Run(ops, new OptimizeDictionary<int, int>(3, collide), collide, k => k);
        });

    // Up to 400 operations of full-range numbers; a failure shrinks by dropping one operation at a time.
    private static Arbitrary<int[]> Operations()
        => Arb.From(
            Gen.Choose(0, 400).SelectMany(n => Gen.Choose(0, int.MaxValue).ArrayOf(n)),
            ops => Enumerable.Range(0, ops.Length).Select(i => ops.Where((_, j) => j != i).ToArray()));

    // Keys of every length from 0 to 9 characters, some differing only in case.
    private static string StringKey(int k) => (k % 2 == 0 ? "KEY_" : "key_").Substring(0, k % 5) + new string((char)('a' + k / 10), k % 6);

    private static void Run<TKey>(int[] operations, OptimizeDictionary<TKey, int> map, IEqualityComparer<TKey>? comparer, Func<int, TKey> keyOf)
        where TKey : notnull
    {
        var expected = new Dictionary<TKey, int>(comparer);
        var slots = new SlotModel<TKey>(comparer);

        foreach (var op in operations)
        {
            // For example 4446: its low six bits are 30, an add; 4446 >> 6 is 69 and 69 % 48 gives
            // key 21; 4446 >> 12 gives value 1.
            var key = keyOf((int)(((uint)op >> 6) % KeyRange));
            int value = op >> 12;
            // Of the 64 codes, 1 clears, 15 remove, 12 look up and 36 add, so the map tends to
            // fill up between clears.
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
                    // A missing key reads as 0, and so does a stored 0; the ContainsKey check that
                    // follows tells them apart.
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
        // The expected order comes from SlotModel because the framework's Dictionary promises no
        // enumeration order.
        Assert.Equal(slots.Order(), map.Keys);
        foreach (var pair in map)
            Assert.Equal(expected[pair.Key], pair.Value);
        // Probes the whole key range, so absent keys are checked too. Two numbers may give the
        // same string (6 and 36 both give "K"), which does no harm in a lookup.
        for (int k = 0; k < KeyRange; k++)
        {
            var key = keyOf(k);
            Assert.Equal(expected.TryGetValue(key, out var value), map.TryGetValue(key, out var got));
            Assert.Equal(value, got);
        }
        // Entries is still null when a map made with capacity 0 never received a key.
        if (map.Entries != null)
            Assert.True(HashHelpers.IsPrime(map.Entries.Length));
    }

    /// <summary>Where each key sits: a new key takes the most recently freed slot, else the next unused one.</summary>
    private sealed class SlotModel<TKey>(IEqualityComparer<TKey>? comparer) where TKey : notnull
    {
        private readonly IEqualityComparer<TKey> m_comparer = comparer ?? EqualityComparer<TKey>.Default;
        /// <summary>
        /// The list index is the slot number. A freed slot stays in the list, marked unused, so
        /// that the keys behind it keep their positions.
        /// </summary>
        private readonly List<(TKey Key, bool Used)> m_slots = new();
        private readonly Stack<int> m_free = new();

        public void Add(TKey key)
        {
            // A key that is already present keeps its slot; only its value would change.
            if (IndexOf(key) >= 0)
                return;
            if (m_free.Count > 0)
                m_slots[m_free.Pop()] = (key, true);
            else
                m_slots.Add((key, true));
        }

        public void Remove(TKey key)
        {
            int slot = IndexOf(key);
            if (slot < 0)
                return;
            m_slots[slot] = default;
            m_free.Push(slot);
        }

        public void Clear()
        {
            // Both go together: an index left on the stack would point outside the emptied list at
            // the next Add.
            m_slots.Clear();
            m_free.Clear();
        }

        public IEnumerable<TKey> Order() => m_slots.Where(s => s.Used).Select(s => s.Key);

        private int IndexOf(TKey key) => m_slots.FindIndex(s => s.Used && m_comparer.Equals(s.Key, key));
    }

    private sealed class CollidingComparer : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x == y;

        public int GetHashCode(int obj) => obj % 3;
    }
}
