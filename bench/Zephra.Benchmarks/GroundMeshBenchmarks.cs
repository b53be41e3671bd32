using System.Numerics;
using BenchmarkDotNet.Attributes;
using CarGame;
using Vessa;

namespace Zephra.Benchmarks;

/// <summary>
/// Building the mesh of a seeded road of 100 cells past the start (its walk, every piece's faces, and the
/// engine mesh with its normals) against copying the finished vertex, triangle and texture lists into a mesh.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class GroundMeshBenchmarks
{
    private GroundGenerator m_generator = null!;
    private Vector3[] m_vertices = [];
    private int[] m_triangles = [];
    private Vector2[] m_uv = [];
    private Mesh m_copy = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var ground = new SceneObject("Ground", typeof(MeshFilter));
        m_generator = new GroundGenerator { maxLen = 100, thickness = 0.5f, ground = ground };
        m_generator.UseSeed(7);
        m_generator.GenerateGround();
        m_vertices = [.. m_generator.Vertices];
        m_triangles = [.. m_generator.Triangles];
        m_uv = [.. m_generator.Uv];
        m_copy = new Mesh("Copy");
    }

    [Benchmark(Baseline = true)]
    public int CopyVertexLists()
    {
        m_copy.Clear();
        m_copy.SetVertices(m_vertices);
        m_copy.SetTriangles(m_triangles);
        m_copy.SetUVs(m_uv);
        return m_copy.VertexCount;
    }

    [Benchmark]
    public int BuildRoadMesh()
    {
        m_generator.ApplyMesh();
        return m_generator.Vertices.Count;
    }
}
