/*
 * Runs the same operations on Dictionary and OptimizeDictionary: lookups that hit or miss, inserts
 * into an empty map, and enumeration. Setup fills an int map and a string map of each type with
 * the same 1000 entries, and the lookup and enumeration benchmarks just read them, so their order
 * doesn't matter. The insert benchmarks build a new map per call instead. Results are returned as
 * a sum, a count or the map itself, which keeps the JIT from dropping the work.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ZephraEngine;

namespace Zephra.Benchmarks;

/// <summary>The optimized map against the framework's dictionary, one category per operation.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class OptimizeDictionaryBenchmarks
{
    /// <summary>
    /// Number of entries, and also the divisor for the lookup benchmarks, whose figures are
    /// therefore per lookup. The insert and enumeration benchmarks have no divisor: their figures
    /// are for the whole map.
    /// </summary>
    private const int Size = 1000;

    private readonly Dictionary<int, int> m_dictionary = new();
    private readonly OptimizeDictionary<int, int> m_optimized = new();
    private readonly Dictionary<string, int> m_stringDictionary = new();
    private readonly OptimizeDictionary<string, int> m_stringOptimized = new();
    /// <summary>
    /// The very instances stored in the maps, so a string comparison can succeed on the reference
    /// without looking at the characters.
    /// </summary>
    private string[] m_stringKeys = Array.Empty<string>();

    // Equal to the stored keys but other instances, so that equal keys are compared character by character.
    private string[] m_stringKeyCopies = Array.Empty<string>();
    /// <summary>
    /// Share no key with the maps: stored keys start with "key_", these with "gone_".
    /// </summary>
    private string[] m_missingStringKeys = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        m_stringKeys = new string[Size];
        m_stringKeyCopies = new string[Size];
        m_missingStringKeys = new string[Size];
        for (int i = 0; i < Size; i++)
        {
            // Key and value are equal, so a full pass over an int map sums 0 to 999, which is
            // 499,500, in both types.
            m_dictionary[i] = i;
            m_optimized[i] = i;
            m_stringKeys[i] = "key_" + i;
            m_stringDictionary[m_stringKeys[i]] = i;
            m_stringOptimized[m_stringKeys[i]] = i;
            // Building from a span allocates a new string with the same characters. Assigning the
            // key itself would give the stored instance, and the copy benchmarks would then
            // measure the same case as the plain string hits.
            m_stringKeyCopies[i] = new string(m_stringKeys[i].AsSpan());
            m_missingStringKeys[i] = "gone_" + i;
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Size), BenchmarkCategory("LookupHit")]
    public int DictionaryHit()
    {
        int sum = 0;
        for (int i = 0; i < Size; i++)
        {
            // The result is not checked, since keys 0 to 999 are all present; a miss would leave v
            // at 0 and lower the sum unnoticed.
            m_dictionary.TryGetValue(i, out var v);
            sum += v;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Size), BenchmarkCategory("LookupHit")]
    public int OptimizedHit()
    {
        int sum = 0;
        for (int i = 0; i < Size; i++)
        {
            m_optimized.TryGetValue(i, out var v);
            sum += v;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Size), BenchmarkCategory("LookupMiss")]
    public int DictionaryMiss()
    {
        int found = 0;
        // Keys 1000 to 1999 lie just past the stored range, so found stays 0 and the time is that
        // of failed lookups.
        for (int i = Size; i < 2 * Size; i++)
        {
            if (m_dictionary.ContainsKey(i))
                found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Size), BenchmarkCategory("LookupMiss")]
    public int OptimizedMiss()
    {
        int found = 0;
        // Same key range as DictionaryMiss; the two loops must change together to stay comparable.
        for (int i = Size; i < 2 * Size; i++)
        {
            if (m_optimized.ContainsKey(i))
                found++;
        }
        return found;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Size), BenchmarkCategory("LookupHitString")]
    public int DictionaryStringHit()
    {
        int sum = 0;
        foreach (var key in m_stringKeys)
        {
            m_stringDictionary.TryGetValue(key, out var v);
            sum += v;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Size), BenchmarkCategory("LookupHitString")]
    public int OptimizedStringHit()
    {
        int sum = 0;
        foreach (var key in m_stringKeys)
        {
            m_stringOptimized.TryGetValue(key, out var v);
            sum += v;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Size), BenchmarkCategory("LookupMissString")]
    public int DictionaryStringMiss()
    {
        int found = 0;
        // The missing keys still have to be hashed in full, so this includes the cost of hashing a
        // string as well as the failed search.
        foreach (var key in m_missingStringKeys)
        {
            if (m_stringDictionary.ContainsKey(key))
                found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Size), BenchmarkCategory("LookupMissString")]
    public int OptimizedStringMiss()
    {
        int found = 0;
        foreach (var key in m_missingStringKeys)
        {
            if (m_stringOptimized.ContainsKey(key))
                found++;
        }
        return found;
    }

    /// <summary>
    /// Adds 1000 distinct strings to a map made without a capacity, so the hashing and the repeated
    /// growth of its storage are both measured.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("InsertStrings")]
    public Dictionary<string, int> DictionaryStringInsert()
    {
        var map = new Dictionary<string, int>();
        foreach (var key in m_stringKeys)
            map[key] = 1;
        return map;
    }

    [Benchmark, BenchmarkCategory("InsertStrings")]
    public OptimizeDictionary<string, int> OptimizedStringInsert()
    {
        var map = new OptimizeDictionary<string, int>(0);
        foreach (var key in m_stringKeys)
            map[key] = 1;
        return map;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Size), BenchmarkCategory("LookupHitStringCopy")]
    public int DictionaryStringCopyHit()
    {
        int sum = 0;
        // Each key equals a stored one but is another object, so the reference shortcut fails and
        // the characters have to be compared. The gap to DictionaryStringHit shows what that
        // costs.
        foreach (var key in m_stringKeyCopies)
        {
            m_stringDictionary.TryGetValue(key, out var v);
            sum += v;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Size), BenchmarkCategory("LookupHitStringCopy")]
    public int OptimizedStringCopyHit()
    {
        int sum = 0;
        foreach (var key in m_stringKeyCopies)
        {
            m_stringOptimized.TryGetValue(key, out var v);
            sum += v;
        }
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("InsertWithGrowth")]
    public Dictionary<int, int> DictionaryInsert()
    {
        // No capacity is given, although the final size is known, because growing the map is part
        // of what this category measures.
        var map = new Dictionary<int, int>();
        for (int i = 0; i < Size; i++)
            map[i] = i;
        return map;
    }

    [Benchmark, BenchmarkCategory("InsertWithGrowth")]
    public OptimizeDictionary<int, int> OptimizedInsert()
    {
        var map = new OptimizeDictionary<int, int>(0);
        for (int i = 0; i < Size; i++)
            map[i] = i;
        return map;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Enumerate")]
    public int DictionaryEnumerate()
    {
        int sum = 0;
        // Baseline for the three enumeration benchmarks that follow; the four of them visit 1000
        // entries and return 499,500.
        foreach (var pair in m_dictionary)
            sum += pair.Value;
        return sum;
    }

    [Benchmark, BenchmarkCategory("Enumerate")]
    public int OptimizedEnumerate()
    {
        int sum = 0;
        foreach (var pair in m_optimized)
            sum += pair.Value;
        return sum;
    }

    /// <summary>
    /// Walks the Values collection, where OptimizedEnumerate walks whole pairs, so the difference
    /// between the two is the cost of the form of access.
    /// </summary>
    [Benchmark, BenchmarkCategory("Enumerate")]
    public int OptimizedEnumerateValues()
    {
        int sum = 0;
        foreach (var value in m_optimized.Values)
            sum += value;
        return sum;
    }

    [Benchmark, BenchmarkCategory("Enumerate")]
    public int OptimizedEnumerateThroughView()
    {
        int sum = 0;
        // Goes over the same map through the object that GenEnumerator returns, so compare it with
        // OptimizedEnumerate to see what that extra layer costs in time and allocation.
        foreach (var pair in OptimizeDictionaryEnumeratorGen.GenEnumerator(m_optimized))
            sum += pair.Value;
        return sum;
    }
}
