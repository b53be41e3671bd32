/*
 * Measures an office scene frame by frame, with and without the state machines of its staff. Setup
 * builds the managers, adds four floors to the registry, initialises the map, and then puts 25
 * characters on each floor in the Run state. Their state machines are kept in m_machines, so that
 * the baseline can switch them off for one frame and on again. Both benchmarks advance the same
 * scene, so each call starts where the one before it ended.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OperationSim;
using Vessa;

namespace Zephra.Benchmarks;

/// <summary>
/// One headless frame of 100 staff walking on four floors (each with a body collider, so the blocking line
/// casts run), against the same frame with their state machines switched off (the engine's own cost).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class OfficeFrameBenchmarks
{
    private const int Floors = 4;
    private const int StaffPerFloor = 25;
    /// <summary>
    /// 8 columns by 5 rows give 40 points per floor, numbered row by row: point i is in column i %
    /// 8 and row i / 8.
    /// </summary>
    private const int Columns = 8;
    private const int Rows = 5;

    private HeadlessHost m_host = null!;
    private readonly List<StaffStateMachine> m_machines = [];

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        m_host = new HeadlessHost();
        // A fixed seed gives the simulation the same sequence of random numbers in each run, which
        // keeps the results comparable.
        SimRandom.Source = new Random(5);
        var registry = new SceneObject("Sim").AddComponent<SimLineManager>();
        new SceneObject("Company").AddComponent<CompanyManager>();
        var staff = new SceneObject("Staff").AddComponent<StaffManager>();
        for (var f = 1; f <= Floors; f++)
            registry.FloorMap.Add(Floor(f));
        // Runs after the loop above, once the registry holds the four floors and their linked
        // points.
        registry.InitMap();
        for (var f = 1; f <= Floors; f++)
        {
            for (var i = 0; i < StaffPerFloor; i++)
            {
                var ctrl = Staff("s" + f + "_" + i, f);
                staff.Staffs.Add(ctrl);
                ctrl.GoState(StaffStateEnum.Run);
                // Collected after GoState has put the character in the Run state.
                m_machines.Add(ctrl.StateMachine!);
            }
        }
        m_host.Step(600); // warm: every walker well under way
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutStaffStates()
    {
        // The 200 writes to Enabled are inside the measured time. The machines are switched on
        // again before returning, because the other benchmark needs them running.
        SetMachines(false);
        m_host.Step(1);
        SetMachines(true);
    }

    [Benchmark]
    public void FrameWith100StaffWalking() => m_host.Step(1);

    private void SetMachines(bool enabled)
    {
        foreach (var m in m_machines)
            m.Enabled = enabled;
    }

    /// <summary>
    /// Builds one floor as a root object with 40 child points, linked into a grid. Floors are 6
    /// units apart in height, so floor 2 has its root at y = 12.
    /// </summary>
    private static SimLines Floor(int number)
    {
        var root = new SceneObject("Floor" + number);
        root.Transform.Position = new Vector3(0f, number * 6f, 0f);
        var floor = root.AddComponent<SimLines>();
        floor.FloorNum = number;
        var points = new SimPoint[Columns * Rows];
        for (var i = 0; i < points.Length; i++)
        {
            var go = new SceneObject("p" + i);
            go.Transform.SetParent(root.Transform);
            // An isometric grid: the axes run at atan 2 from the vertical.
            var c = i % Columns;
            var r = i / Columns;
            // Point 10 is in column 2, row 1, which gives x = 2 - 1 = 1 and y = (2 + 1) * 0.5 =
            // 1.5, relative to the floor's root.
            go.Transform.LocalPosition = new Vector3((c - r) * 1f, (c + r) * 0.5f, 0f);
            points[i] = go.AddComponent<SimPoint>();
        }
        // A second pass, because a link points to a later point that must already exist. Each
        // point links to the next column and the next row: point 7 ends its row and gets no link
        // to 8, and points 32 to 39 have no row after them.
        for (var i = 0; i < points.Length; i++)
        {
            if (i % Columns < Columns - 1)
                points[i].NextPoints.Add(points[i + 1]);
            if (i + Columns < points.Length)
                points[i].NextPoints.Add(points[i + Columns]);
        }
        return floor;
    }

    /// <summary>
    /// Builds a character as three nested objects on one layer: the controller on top, the sprite
    /// and animator on the model, and the collider on "Hit" below it. The clips hold four null
    /// frames each, so the animator has states to play without needing images.
    /// </summary>
    private static CharacterController Staff(string uid, int floor)
    {
        var go = new SceneObject(uid) { Layer = Layers.NameToLayer("character") };
        var model = new SceneObject("model") { Layer = go.Layer };
        model.Transform.SetParent(go.Transform);
        model.AddComponent<SpriteRenderer>();
        model.AddComponent<Animator>().controller = new AnimatorController(
            new[] { "run", "work", "sit" }.Select(n => new AnimatorState(n, new AnimationClip(n, [null, null, null, null], 8f))));
        var hit = new SceneObject("Hit") { Layer = go.Layer };
        hit.Transform.SetParent(model.Transform);
        var box = hit.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 1f, 0.4f);
        // Centred half its height up, so the box reaches from y = 0 to y = 1 above the object's
        // origin.
        box.center = new Vector3(0f, 0.5f, 0f);
        var ctrl = go.AddComponent<CharacterController>();
        ctrl.FloorNum = floor;
        ctrl.Data.UID = uid;
        // The floor number is stored in the controller and in its data; both must name the floor
        // the character belongs to.
        ctrl.Data.FloorNum = floor;
        return ctrl;
    }
}
