/*
 * Compares two ways of finding the shortest paths between all walk points of one generated floor.
 * Setup builds the scene once, links the points and keeps the SimLines component with its edge
 * table, and both benchmarks start from that shared state. The baseline works on its own copy of
 * the table, while the other calls the component and reads back its pre table.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OperationSim;
using Vessa;

namespace Zephra.Benchmarks;

/// <summary>
/// The route tables of one floor of 300 walk points on a grid with a few diagonals, against a plain
/// Floyd–Warshall over the same edge table.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class RouteTableBenchmarks
{
    private const int Columns = 20;
    private const int Rows = 15;

    private SimLines m_floor = null!;
    private float[,] m_map = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var root = new SceneObject("Floor");
        m_floor = root.AddComponent<SimLines>();
        var random = new Random(3);
        var points = new SimPoint[Columns * Rows];
        for (var i = 0; i < points.Length; i++)
        {
            var go = new SceneObject("p" + i);
            go.Transform.SetParent(root.Transform);
            // Integer division picks the row: point 21 is column 1, row 1, so x lies between 1 and
            // 1.3 and y is 0.8.
            go.Transform.Position = new Vector3(i % Columns + (float)random.NextDouble() * 0.3f, i / Columns * 0.8f, 0f);
            points[i] = go.AddComponent<SimPoint>();
        }
        for (var i = 0; i < points.Length; i++)
        {
            if (i % Columns < Columns - 1)
                points[i].NextPoints.Add(points[i + 1]);
            if (i + Columns < points.Length)
                points[i].NextPoints.Add(points[i + Columns]);
            // The draw stands first in the condition, so each point uses up one number wherever it
            // lies, and the fixed seed repeats the same links.
            if (random.Next(4) == 0 && i % Columns < Columns - 1 && i + Columns + 1 < points.Length)
                points[i].NextPoints.Add(points[i + Columns + 1]);
        }
        m_floor.InitPointList();
        m_map = m_floor.map;
    }

    [Benchmark(Baseline = true)]
    public float FloydWarshall()
    {
        var n = m_map.GetLength(0);
        // The loops overwrite distances, so they work on a clone and m_map stays the same for the
        // next invocation.
        var dist = (float[,])m_map.Clone();
        var next = new int[n, n];
        for (var k = 0; k < n; k++)
        {
            for (var i = 0; i < n; i++)
            {
                var ik = dist[i, k];
                // Point i has no way to k yet, so going through k cannot shorten anything in row
                // i.
                if (ik >= SimLines.MAX_VALUE)
                    continue;
                for (var j = 0; j < n; j++)
                {
                    var through = ik + dist[k, j];
                    if (through < dist[i, j])
                    {
                        dist[i, j] = through;
                        next[i, j] = k;
                    }
                }
            }
        }
        return dist[0, n - 1];
    }

    [Benchmark]
    public int RouteTables()
    {
        m_floor.CalAllShortestPathByDijkstra();
        return m_floor.pre[0, m_floor.pre.GetLength(1) - 1];
    }
}
