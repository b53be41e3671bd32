using System.Numerics;
using OperationSim;
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Office;

/// <summary>
/// Base of the office tests: a fresh engine, a floor registry and a company in the scene, the office's chance
/// seeded, and every console line caught. Floors are built in code from points at given positions.
/// </summary>
public abstract class OfficeTest : EngineTest
{
    protected OfficeTest()
    {
        SimRandom.Source = new Random(1234);
        CompanyManager.Is3D = false;
        Console = new ConsoleCapture();
        Registry = new SceneObject("Sim").AddComponent<SimLineManager>();
        new SceneObject("Company").AddComponent<CompanyManager>();
        Staff = new SceneObject("Staff").AddComponent<StaffManager>();
    }

    protected ConsoleCapture Console { get; }

    protected SimLineManager Registry { get; }

    protected StaffManager Staff { get; }

    protected List<string> Errors => [.. Console.Lines.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Line)];

    /// <summary>A floor whose walk points sit at <paramref name="positions"/> (named "p0", "p1", ...), not yet built.</summary>
    protected static (SimLines Floor, SimPoint[] Points) Floor(int number, params Vector2[] positions)
    {
        var root = new SceneObject("Floor" + number);
        var floor = root.AddComponent<SimLines>();
        floor.FloorNum = number;
        var map = new SceneObject("Map");
        map.Transform.SetParent(root.Transform);
        floor.MapParent = map.Transform;
        var points = positions.Select((p, i) => Point(map.Transform, "p" + i, p)).ToArray();
        return (floor, points);
    }

    protected static SimPoint Point(Transform parent, string name, Vector2 position)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent);
        go.Transform.Position = new Vector3(position, 0f);
        return go.AddComponent<SimPoint>();
    }

    /// <summary>Makes each pair neighbours, authored one way only (the build makes it two-way).</summary>
    protected static void Link(SimPoint[] points, params (int From, int To)[] edges)
    {
        foreach (var (from, to) in edges)
            points[from].NextPoints.Add(points[to]);
    }

    protected static SimPoint[] Rests(SimLines floor, params Vector2[] positions)
    {
        var parent = new SceneObject("Rest");
        parent.Transform.SetParent(floor.Transform);
        floor.RestParent = parent.Transform;
        return [.. positions.Select((p, i) => Point(parent.Transform, "r" + i, p))];
    }

    protected static DeskObject Desk(SimLines floor, int index, Vector2 position)
    {
        if (floor.SeatParent is null)
        {
            var seats = new SceneObject("Seats");
            seats.Transform.SetParent(floor.Transform);
            floor.SeatParent = seats.Transform;
        }
        var go = new SceneObject("desk" + index);
        go.Transform.SetParent(floor.SeatParent);
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<PolygonCollider2D>();
        var desk = go.AddComponent<DeskObject>();
        desk.DeskIndex = index;
        return desk;
    }

    protected void Register(params SimLines[] floors)
    {
        Registry.FloorMap.AddRange(floors);
        Registry.InitMap();
    }

    /// <summary>The animation states the staff states play; "work_start" and "run_start" play once, for half a second.</summary>
    protected static AnimatorController StaffAnimations()
    {
        string[] looping = ["run", "work", "work_fast", "work_slow", "work_rest", "work_rest_loop", "sit", "run_click", "buff", "front", "back", "wave"];
        var states = looping.Select(n => new AnimatorState(n, new AnimationClip(n, [null, null], 4f)))
            .Concat(new[] { "work_start", "run_start" }.Select(n => new AnimatorState(n, new AnimationClip(n, [null, null], 4f, loop: false))));
        return new AnimatorController(states, "run");
    }

    /// <summary>A staff member made in code (a "model" child with an animator) on <paramref name="floor"/>, registered with the staff manager.</summary>
    protected CharacterController Hire(string uid, int floor)
    {
        var go = new SceneObject(uid);
        var model = new SceneObject("model");
        model.Transform.SetParent(go.Transform);
        model.AddComponent<Animator>().controller = StaffAnimations();
        var ctrl = go.AddComponent<CharacterController>();
        ctrl.FloorNum = floor;
        ctrl.Data.UID = uid;
        ctrl.Data.FloorNum = floor;
        Staff.Staffs.Add(ctrl);
        return ctrl;
    }

    public override void Dispose()
    {
        Console.Dispose();
        CompanyManager.Is3D = false;
        SimRandom.Source = Random.Shared;
        base.Dispose();
    }
}
