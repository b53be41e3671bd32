using System.Numerics;
using OperationSim;

namespace ZephraEngine.Tests.Office;

/// <summary>A built floor: a ring of six walk points 2 apart, desks 1 to 6, and two rest points.</summary>
public abstract class StaffTest : OfficeTest
{
    protected StaffTest()
    {
        (Floor1, Points) = Floor(1, new(0, 0), new(2, 0), new(4, 0), new(4, 2), new(2, 2), new(0, 2));
        Link(Points, (0, 1), (1, 2), (2, 3), (3, 4), (4, 5), (5, 0));
        Desks = [.. Enumerable.Range(1, 6).Select(i => Desk(Floor1, i, new(i, 5)))];
        RestPoints = Rests(Floor1, new(5, 3), new(-1, 3));
        Register(Floor1);
    }

    protected SimLines Floor1 { get; }

    protected SimPoint[] Points { get; }

    protected DeskObject[] Desks { get; }

    protected SimPoint[] RestPoints { get; }

    /// <summary>Runs frames of 1/60 s.</summary>
    protected void Frames(int count) => Host.Step(count);

    /// <summary>Whether the staff member is on a lane of its floor: within reach of the segment from its last point's exit to its destination's entry.</summary>
    protected static bool OnGraph(CharacterController ctrl)
    {
        if (ctrl.LastSimPoint is not { } last || ctrl.Destination is not { } next)
            return false;
        var a = last.GetNextMovePoint(next);
        var b = next.GetLastMovePoint(last);
        var p = ctrl.Transform.Position;
        return DistanceToSegment(new Vector2(p.X, p.Y), new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < 1f;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }
}
