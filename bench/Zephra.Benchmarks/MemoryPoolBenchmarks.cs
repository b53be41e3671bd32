/*
 * Compares pooled objects with newly allocated ones, for a small particle and for a list of eight
 * ints. Setup gives the pool one object of each kind, so the measured calls start with a stocked
 * pool. Each pooled benchmark takes an object with New, uses it, reads its result and returns it
 * with Delete, which leaves the stock ready for the next call.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ZephraEngine;

namespace Zephra.Benchmarks;

/// <summary>Taking an object from the pool and giving it back, against making a new one each time.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MemoryPoolBenchmarks
{
    public sealed class Particle : IMemoryPoolObject
    {
        public double X, Y, Z, Life;

        /// <summary>
        /// NewObject calls this by hand, so that its particle also starts with Life at 1.
        /// </summary>
        public void PlacementNew() => Life = 1;

        public void PlacementDelete() => X = Y = Z = Life = 0;
    }

    private const int Items = 8;

    private readonly MemoryPool m_pool = new("bench");

    [GlobalSetup]
    public void Setup()
    {
        // The list is filled with eight items before it goes back, so the growth of its array
        // happens here and not in the first measured call.
        var warm = m_pool.New<MemoryPoolListObject<List<int>, int>>();
        for (int i = 0; i < Items; i++)
            warm.containor.Add(i);
        m_pool.Delete(ref warm);
        Particle? particle = new Particle();
        m_pool.Delete(ref particle);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Object")]
    public Particle NewObject()
    {
        // Returned so that it escapes: a particle that never leaves the method may be put on the stack.
        var p = new Particle();
        p.PlacementNew();
        p.X = 1;
        return p;
    }

    [Benchmark, BenchmarkCategory("Object")]
    public double PooledObject()
    {
        Particle? p = m_pool.New<Particle>();
        p.X = 1;
        double result = p.X + p.Life;
        m_pool.Delete(ref p);
        return result;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("List")]
    public int NewList()
    {
        // Starts without capacity, so adding eight items allocates an array of 4 and then one of
        // 8.
        var list = new List<int>();
        for (int i = 0; i < Items; i++)
            list.Add(i);
        return list.Count;
    }

    [Benchmark, BenchmarkCategory("List")]
    public int PooledList()
    {
        MemoryPoolListObject<List<int>, int>? pooled = m_pool.New<MemoryPoolListObject<List<int>, int>>();
        var list = pooled.containor;
        for (int i = 0; i < Items; i++)
            list.Add(i);
        // Read before Delete: afterwards the list belongs to the pool again and its content can't
        // be relied on.
        int count = list.Count;
        m_pool.Delete(ref pooled);
        return count;
    }
}
